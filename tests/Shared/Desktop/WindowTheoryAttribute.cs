using Xunit.Sdk;

namespace Splitrun.Desktop.Tests;

/// <summary>A table of window tests: skipped, saying why, when there is no display.</summary>
[XunitTestCaseDiscoverer("Splitrun.Desktop.Tests.WindowTheoryDiscoverer", TestAssembly.Name)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay) Skip = WindowFactAttribute.NoDisplay;
    }

    /// <summary>The tests press real keys with xdotool, as a player would; skipped without it.</summary>
    public bool NeedsXdotool { get; set; }

    public override string Skip
    {
        get => base.Skip ?? (NeedsXdotool && !Xdotool.Available ? "xdotool is not installed: the test needs it to press real keys and buttons" : null!);
        set => base.Skip = value;
    }
}
