using Splitrun.Desktop.Host;

namespace Splitrun.Desktop.Tests;

/// <summary>A test that opens a real window: skipped, saying why, when there is no display (CI runs under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.HasDisplay()) Skip = "no display: set DISPLAY (for example run the tests under xvfb-run) to run the window tests";
    }

    /// <summary>The test types and clicks into the window with xdotool, as a player would; skipped without it.</summary>
    public bool NeedsXdotool { get; set; }

    public override string Skip
    {
        get => base.Skip ?? (NeedsXdotool && !Xdotool.Available ? "xdotool is not installed: the test needs it to press real keys and buttons" : null!);
        set => base.Skip = value;
    }
}
