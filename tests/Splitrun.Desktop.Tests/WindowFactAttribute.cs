using Splitrun.Desktop.Host;

namespace Splitrun.Desktop.Tests;

/// <summary>A test that opens a real window: skipped, saying why, when there is no display (CI runs under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.HasDisplay()) Skip = "no display: set DISPLAY (for example run the tests under xvfb-run) to run the window tests";
    }
}
