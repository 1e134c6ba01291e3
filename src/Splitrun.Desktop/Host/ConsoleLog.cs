using Splitrun.Engine.Services;

namespace Splitrun.Desktop.Host;

/// <summary>The game's warnings on the terminal: each distinct message once, then counted silently.</summary>
internal sealed class ConsoleLog(TextWriter writer) : ILog
{
    private readonly Dictionary<string, int> seen = new(StringComparer.Ordinal);

    public int Count { get; private set; }

    public void Warning(string message, object? context = null)
    {
        Count++;
        if (seen.TryGetValue(message, out int n))
        {
            seen[message] = n + 1;
            return;
        }

        seen[message] = 1;
        writer.WriteLine($"splitrun: warning: {message.ReplaceLineEndings(" ")}");
    }
}
