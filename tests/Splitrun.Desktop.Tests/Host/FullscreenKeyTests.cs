using Splitrun.Desktop.Host;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>Real F11 presses into a player's window: fullscreen and back, and the windowed size kept beside the settings file.</summary>
[Collection(OwnDisplays.FullscreenKey)]
public sealed class FullscreenKeyTests(OwnDisplay screen) : IClassFixture<OwnDisplay>, IDisposable
{
    private readonly RememberedWindow window = new(screen);

    public void Dispose() => window.Dispose();

    [WindowTheory(NeedsXdotool = true)]
    // Real F11 presses milliseconds apart, several in one frame or one a frame: each toggles once, in order,
    // and the size kept is the windowed one, never the monitor's.
    [InlineData(10, 5)]
    [InlineData(10, 12)]
    [InlineData(11, 12)]
    // A millisecond apart: the window library drops a press stamped with the same millisecond as the one before.
    [InlineData(4, 1)]
    public void QuickFullscreenPressesEachToggleOnceAndTheWindowedSizeIsRemembered(int presses, int millisecondsApart)
    {
        window.Remember("""{"width": 600, "height": 700, "x": 150, "y": 90, "fullscreen": false}""");

        var r = SplitrunProcess.Run(window.Folder, ["play", "--settings", window.Settings, "--frames", "240", "--screenshot-at", "3.5:view.png"], () =>
        {
            var shown = screen.Xdotool.WaitForWindow("Splitrun");
            Thread.Sleep(1500);
            screen.Xdotool.Run(["key", "--window", shown, "--delay", $"{millisecondsApart}", .. Enumerable.Repeat("F11", presses)]);
        }, display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);

        bool fullscreen = presses % 2 == 1;
        var (w, h) = window.ViewSize("view.png");
        if (fullscreen) Assert.True(h > 960, $"the view is {w}x{h}: not the whole screen");
        else Assert.Equal((394, 700), (w, h));
        var kept = WindowPlacement.Read(window.Placement)!;
        Assert.Equal((600, 700, fullscreen), (kept.Width, kept.Height, kept.Fullscreen));
    }
}
