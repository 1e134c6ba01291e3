using System.Text.Json;
using System.Text.Json.Serialization;

namespace Splitrun.Game.Solver;

/// <summary>
/// The two ends of a worker process: the worker reads one request a line and answers one reply a line,
/// both JSON, playing every try in its own warm process.
/// </summary>
public static class TrialServer
{
    /// <summary>The worker's loop, until its input ends. A level that cannot be read is answered as an error line.</summary>
    public static void Serve(TextReader input, TextWriter output)
    {
        var worker = new TrialPool.LocalWorker();
        while (input.ReadLine() is { } line)
        {
            TrialReply reply;
            try
            {
                var request = JsonSerializer.Deserialize(line, TrialJsonContext.Default.TrialRequest)
                    ?? throw new InvalidDataException("an empty request");
                var (result, frames) = worker.Run(request);
                reply = new TrialReply { Result = result, Frames = frames, Held = worker.Held };
            }
            catch (Exception e) when (e is JsonException or InvalidDataException or BraskTemplate.LevelConfigurationException or Sim.InputScriptException)
            {
                reply = new TrialReply { Error = e.Message };
            }

            output.WriteLine(JsonSerializer.Serialize(reply, TrialJsonContext.Default.TrialReply));
            output.Flush();
        }
    }

    public static string Request(TrialRequest request) => JsonSerializer.Serialize(request, TrialJsonContext.Default.TrialRequest);

    /// <summary>Reads a worker's reply line.</summary>
    /// <exception cref="InvalidDataException">The worker answered with an error, or not at all.</exception>
    public static TrialReply Reply(string? line)
    {
        if (line is null) throw new InvalidDataException("the worker process ended");
        var reply = JsonSerializer.Deserialize(line, TrialJsonContext.Default.TrialReply) ?? throw new InvalidDataException("an empty reply");
        if (reply.Error is { } error || reply.Result is null) throw new InvalidDataException(reply.Error ?? "a reply without a result");
        return reply;
    }
}

/// <summary>One answer of a worker process.</summary>
public sealed record TrialReply
{
    public TrialResult? Result { get; init; }
    public long Frames { get; init; }

    /// <summary>The snapshots the worker keeps of the try's level after it.</summary>
    public IReadOnlyList<HeldSnapshot> Held { get; init; } = [];

    public string? Error { get; init; }
}

/// <summary>Compiled JSON metadata for the worker's requests and replies (native builds have no reflection).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(TrialRequest))]
[JsonSerializable(typeof(TrialReply))]
internal sealed partial class TrialJsonContext : JsonSerializerContext;
