using Splitrun.Desktop.Host;

namespace Splitrun.Desktop.Tests;

/// <summary>A table of window tests: skipped, saying why, when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayCheck.HasDisplay()) Skip = "no display: set DISPLAY (for example run the tests under xvfb-run) to run the window tests";
    }
}
