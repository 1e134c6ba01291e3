namespace Splitrun.Engine.Storage;

/// <summary>
/// What is at a path, for files the game reads without asking: reading a FIFO waits for ever and a device
/// never ends, so only a regular file (or a link to one) is read. Telling them apart takes a call into the
/// system, which the engine does not make: the host lends the check once, at start-up; without one (a
/// headless tool of its own) every path counts as a file.
/// </summary>
public static class FileKind
{
    private static Func<string, string?> notRegular = static _ => null;

    /// <summary>The host's check, for the whole process.</summary>
    public static void Use(Func<string, string?> check) => notRegular = check;

    /// <summary>What the path holds when it is neither missing nor a regular file (links followed), such as "a FIFO"; else null.</summary>
    public static string? NotRegular(string path) => notRegular(path);
}
