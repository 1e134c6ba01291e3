using Splitrun.Desktop.Host;

namespace Splitrun.Desktop.Tests;

/// <summary>A window test that types keys or moves the window with xdotool: skipped, saying why, without a display or xdotool.</summary>
public sealed class XdotoolWindowFactAttribute : FactAttribute
{
    public XdotoolWindowFactAttribute()
    {
        if (!DisplayCheck.HasDisplay()) Skip = "no display: set DISPLAY (for example run the tests under xvfb-run) to run the window tests";
        else if (!OnPath("xdotool")) Skip = "xdotool is not installed: it drives the window as a player would in this test";
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));
}
