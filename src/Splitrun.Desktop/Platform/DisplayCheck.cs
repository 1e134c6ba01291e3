using System.Collections;

namespace Splitrun.Desktop.Platform;

/// <summary>
/// Whether a window can be opened, asked before raylib is touched: raylib's window opening carries on when its
/// window library cannot reach the display, and the process then dies in its first drawing call.
/// </summary>
internal static class DisplayCheck
{
    public const string Message = "no display: set DISPLAY, or run `splitrun sim`";

    private static bool UnixDesktop => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>Whether a display answers now (the connection is closed again).</summary>
    public static bool HasDisplay()
    {
        using var connection = Connect();
        return connection is not null;
    }

    /// <summary>
    /// A connection to the display the window will use, to hold until the window is closed, or none when no
    /// display answers. Holding it keeps a display server that resets when its last client leaves (Xvfb does)
    /// from resetting between this check and the window's own connection.
    /// </summary>
    public static DisplayConnection? Connect()
    {
        if (!UnixDesktop) return DisplayConnection.Unchecked;
        // Before the driver is loaded over the connection (play has checked already, before its threads start).
        ShaderCache.Check(Console.Error);
        return NamesDisplay(Environment.GetEnvironmentVariables(), unixDesktop: true) ? DisplayConnection.OpenX11() : null;
    }

    /// <summary>
    /// On X11/Wayland systems the window library (built for X11 only) needs DISPLAY; WAYLAND_DISPLAY alone is not
    /// enough. Elsewhere there always is a display.
    /// </summary>
    public static bool NamesDisplay(IDictionary environment, bool unixDesktop) =>
        !unixDesktop || !string.IsNullOrWhiteSpace(environment["DISPLAY"] as string);
}
