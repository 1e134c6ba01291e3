using Splitrun.Desktop.Platform;
using Xunit.Sdk;

namespace Splitrun.Desktop.Tests;

/// <summary>A test that opens a real window: skipped, saying why, when there is no display (CI runs under xvfb-run).</summary>
[XunitTestCaseDiscoverer("Splitrun.Desktop.Tests.WindowFactDiscoverer", TestAssembly.Name)]
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoDisplay = "no display: set DISPLAY (for example run the tests under xvfb-run) to run the window tests";

    // Asked once: every closed check may leave a display server resetting for a moment.
    private static readonly Lazy<bool> Display = new(DisplayCheck.HasDisplay);

    public static bool HasDisplay => Display.Value;

    public WindowFactAttribute()
    {
        if (!HasDisplay) Skip = NoDisplay;
    }

    /// <summary>The test types and clicks into the window with xdotool, as a player would; skipped without it.</summary>
    public bool NeedsXdotool { get; set; }

    /// <summary>The test fills a small memory file system of its own; skipped where one cannot be mounted (it needs root).</summary>
    public bool NeedsSmallDisk { get; set; }

    public override string Skip
    {
        get => base.Skip
            ?? (NeedsXdotool && !Xdotool.Available ? "xdotool is not installed: the test needs it to press real keys and buttons"
            : NeedsSmallDisk && !SmallDisk.CanMount ? "no small file system can be mounted here (it needs root): the test fills one"
            : null!);
        set => base.Skip = value;
    }
}
