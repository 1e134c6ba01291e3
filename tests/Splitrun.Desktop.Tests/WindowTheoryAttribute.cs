using Xunit.Sdk;

namespace Splitrun.Desktop.Tests;

/// <summary>A table of window tests: skipped, saying why, when there is no display.</summary>
[XunitTestCaseDiscoverer("Splitrun.Desktop.Tests.WindowTheoryDiscoverer", "Splitrun.Desktop.Tests")]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay) Skip = WindowFactAttribute.NoDisplay;
    }
}
