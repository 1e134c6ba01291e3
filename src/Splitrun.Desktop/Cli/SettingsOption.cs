using Splitrun.Desktop.Platform;

namespace Splitrun.Desktop.Cli;

/// <summary>
/// Checks the file named by `--settings` before the store opens it: only a regular file (or a link to one),
/// or a name where none exists yet, is a settings file. Reading a FIFO would wait for ever and a device
/// never ends, so anything else is refused in one line.
/// </summary>
internal static class SettingsOption
{
    /// <summary>Returns <paramref name="path"/> if a settings file may live there.</summary>
    /// <exception cref="UsageException">A name that is empty, a folder, or a file that is not a regular one.</exception>
    public static string Check(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new UsageException("option --settings needs a file name");
        if (Directory.Exists(path)) throw new UsageException($"option --settings: '{path}' is a folder, not a file");
        if (FileTypes.NotRegular(path) is { } kind) throw new UsageException($"option --settings: '{path}' is not a regular file ({kind})");
        return path;
    }

    /// <summary>Why the player's own settings file (no `--settings` given) cannot be read, or null when it can.</summary>
    public static string? DefaultFileProblem()
    {
        if (UserFolders.Current().SettingsFile is not { } path) return null;
        return FileTypes.NotRegular(path) is { } kind ? $"settings file {path} is not a regular file ({kind})" : null;
    }
}
