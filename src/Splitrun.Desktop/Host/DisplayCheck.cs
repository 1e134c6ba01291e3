using System.Collections;

namespace Splitrun.Desktop.Host;

/// <summary>Whether a window can be opened; raylib kills the process when it cannot, so the host asks first.</summary>
internal static class DisplayCheck
{
    public const string Message = "no display: set DISPLAY, or run `splitrun sim`";

    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariables(), OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    /// <summary>On X11/Wayland systems a display is named by DISPLAY or WAYLAND_DISPLAY; elsewhere there always is one.</summary>
    public static bool HasDisplay(IDictionary environment, bool unixDesktop)
    {
        if (!unixDesktop) return true;
        return !string.IsNullOrWhiteSpace(environment["DISPLAY"] as string)
            || !string.IsNullOrWhiteSpace(environment["WAYLAND_DISPLAY"] as string);
    }
}
