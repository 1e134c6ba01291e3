using System.Runtime.InteropServices;

namespace Splitrun.Desktop.Platform;

/// <summary>
/// The window library opens an input method for typed text, and on X11 that reads the locale's whole compose
/// table (thousands of key sequences for accented letters), about a quarter of what opening the window costs.
/// The game reads keys and never typed text, so it points the table at an empty file, unless the player has
/// named a table of their own.
/// </summary>
internal static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";
    public const string Empty = "/dev/null";

    private static int done;

    /// <summary>
    /// Sets the process's native environment once, before the window opens. Once only: the first setenv
    /// copies the environment and frees nothing a thread reading it at the same moment could be using.
    /// </summary>
    public static void Skip()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (Interlocked.Exchange(ref done, 1) == 1) return;
        SetEnv(Variable, Empty, overwrite: 0);
    }

    /// <summary>The native environment's value (the runtime's own copy does not see what <see cref="Skip"/> sets).</summary>
    public static string? Current() => Marshal.PtrToStringUTF8(GetEnv(Variable));

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);
}
