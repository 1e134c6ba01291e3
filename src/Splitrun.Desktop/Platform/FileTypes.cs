using System.Runtime.InteropServices;

using System.Runtime.CompilerServices;
using Splitrun.Engine.Storage;

namespace Splitrun.Desktop.Platform;

/// <summary>
/// The system's word on what is at a path (libc's statx on Linux), lent to the engine's <see cref="FileKind"/>
/// as soon as the program is loaded, so the level reader and the settings checks tell a FIFO or a device
/// from a file before they open it.
/// </summary>
internal static partial class FileTypes
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const int TypeMask = 0xF000;

#pragma warning disable CA2255 // the program's own assembly: every entry (the command line, a test host) loads it before any file is read
    [ModuleInitializer]
    internal static void Lend() => FileKind.Use(NotRegular);
#pragma warning restore CA2255

    /// <summary>What the path holds when it is neither missing nor a regular file (links followed), such as "a FIFO"; else null.</summary>
    public static string? NotRegular(string path)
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

        // A missing file is one to make; other failures are left to whoever reads it.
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
