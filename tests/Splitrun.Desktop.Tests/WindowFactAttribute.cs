using Splitrun.Desktop.Host;

namespace Splitrun.Desktop.Tests;

/// <summary>A test that opens a real window: skipped, saying why, when there is no display (CI runs under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    // Asked once: every closed check may leave a display server resetting for a moment.
    private static readonly Lazy<bool> HasDisplay = new(DisplayCheck.HasDisplay);

    public WindowFactAttribute()
    {
        if (!HasDisplay.Value) Skip = "no display: set DISPLAY (for example run the tests under xvfb-run) to run the window tests";
    }
}
