using System.Text.Json;

namespace Splitrun.Engine.Text;

/// <summary>A JSON text that cannot be read: what is wrong (<see cref="Reason"/>) and where, from 1.</summary>
public sealed class JsonTextException(string reason, long line, long column, Exception? inner = null)
    : JsonException($"not valid JSON at line {line}, column {column}: {reason}", null, line - 1, column - 1, inner)
{
    public string Reason { get; } = reason;

    public long Line { get; } = line;

    public long Column { get; } = column;
}
