namespace Splitrun.Engine.Services;

/// <summary>The engine's warning log; a context object says which object the warning is about.</summary>
public interface ILog
{
    void Warning(string message, object? context = null);
}

public readonly record struct LogEntry(string Message, object? Context);

/// <summary>Keeps warnings in memory, collapsing a warning repeated every frame into a count.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<LogEntry> entries = new();

    public IReadOnlyList<LogEntry> Entries => entries;
    public int Count { get; private set; }

    public void Warning(string message, object? context = null)
    {
        Count++;
        if (entries.Count < 1000) entries.Add(new LogEntry(message, context));
    }
}
