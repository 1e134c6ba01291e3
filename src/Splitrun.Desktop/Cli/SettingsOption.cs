using System.Runtime.InteropServices;
using Splitrun.Engine.Storage;

namespace Splitrun.Desktop.Cli;

/// <summary>
/// Checks the file named by `--settings` before the store opens it: only a regular file (or a link to one),
/// or a name where none exists yet, is a settings file. Reading a FIFO would wait for ever and a device
/// never ends, so anything else is refused in one line.
/// </summary>
internal static partial class SettingsOption
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const int TypeMask = 0xF000;

    /// <summary>Returns <paramref name="path"/> if a settings file may live there.</summary>
    /// <exception cref="UsageException">A name that is empty, a folder, or a file that is not a regular one.</exception>
    public static string Check(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new UsageException("option --settings needs a file name");
        if (Directory.Exists(path)) throw new UsageException($"option --settings: '{path}' is a folder, not a file");
        if (KindOf(path) is { } kind) throw new UsageException($"option --settings: '{path}' is not a regular file ({kind})");
        return path;
    }

    /// <summary>Why the player's own settings file (no `--settings` given) cannot be read, or null when it can.</summary>
    public static string? DefaultFileProblem()
    {
        var path = StoredSettings.DefaultPath();
        return KindOf(path) is { } kind ? $"settings file {path} is not a regular file ({kind})" : null;
    }

    /// <summary>What the file at <paramref name="path"/> is when it is neither missing nor a regular file (links followed).</summary>
    private static string? KindOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[256];
        int result;
        try
        {
            result = Statx(AtFdCwd, path, 0, StatxType, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        // A missing file is a new store; other failures are left to the store to report when it reads.
        if (result != 0) return null;
        // struct statx keeps stx_mode, a 16-bit field, at byte 28 on every architecture.
        int type = BitConverter.ToUInt16(buffer, 28) & TypeMask;
        return type switch
        {
            0x8000 => null,
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a file",
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, [Out] byte[] buffer);
}
