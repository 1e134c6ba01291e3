using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Splitrun.Desktop.Platform;

/// <summary>
/// The Windows build is a windowed program, so a player starting it gets no console window; run from a
/// terminal, it writes into that terminal (its options, `sim`, `levels`) as the other builds do.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const int StandardOutput = -11;
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        // Output sent to a file or a pipe already has somewhere to go.
        if (GetStdHandle(StandardOutput) == 0) AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int handle);
}
