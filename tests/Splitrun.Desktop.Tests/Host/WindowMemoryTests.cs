/*
 * Plants a placement file, runs the game as a process on the test's display, then judges the run
 * by the size of its screenshot and by the placement file it leaves. The screenshot holds only the
 * 9:16 game view fitted into the window, so expected picture sizes are worked out from the
 * window's size. xUnit builds a new instance for each test, which gives every test a fresh folder,
 * while the display is shared through the class fixture.
 */
using Splitrun.Desktop.Host;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>The window opens as the player left it: size, place and fullscreen, kept beside the settings file.</summary>
[Collection(OwnDisplays.WindowMemory)]
public sealed class WindowMemoryTests(OwnDisplay screen) : IClassFixture<OwnDisplay>, IDisposable
{
    private readonly RememberedWindow window = new(screen);

    public void Dispose() => window.Dispose();

    [WindowFact]
    public void TheWindowOpensWithTheRememberedSizeAndPlaceAndKeepsThem()
    {
        window.Remember("""{"width": 600, "height": 700, "x": 150, "y": 90, "fullscreen": false}""");

        var r = window.Play("--screenshot-at", "0.2:view.png");
        Assert.True(r.ExitCode == 0, r.Stderr);

        // 600x700 shows the portrait frame 394 wide.
        Assert.Equal((394, 700), window.ViewSize("view.png"));
        Assert.Equal(new WindowPlacement(600, 700, 150, 90, false), WindowPlacement.Read(window.Placement));
        Assert.False(File.Exists(window.Placement + ".tmp"));
    }

    [WindowFact(NeedsXdotool = true)]
    public void WhereThePlayerMovesAndResizesTheWindowIsWhereItOpensNextTime()
    {
        // Runs 180 frames instead of the 20 that Play asks for, because the callback has to find,
        // resize and move the window before the game closes. With --sync, xdotool waits for each
        // change to take effect before the next.
        var first = SplitrunProcess.Run(window.Folder, ["play", "--settings", window.Settings, "--frames", "180"], () =>
        {
            var shown = screen.Xdotool.WaitForWindow("Splitrun");
            screen.Xdotool.Run("windowsize", "--sync", shown, "480", "800");
            screen.Xdotool.Run("windowmove", "--sync", shown, "210", "60");
        }, display: screen.Name);
        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.Equal(new WindowPlacement(480, 800, 210, 60, false), WindowPlacement.Read(window.Placement));

        var second = window.Play("--screenshot-at", "0.2:view.png");
        Assert.True(second.ExitCode == 0, second.Stderr);
        // The height bounds the view: 800 x 9 / 16 = 450, which fits in the 480 wide window.
        Assert.Equal((450, 800), window.ViewSize("view.png"));
        Assert.Equal(new WindowPlacement(480, 800, 210, 60, false), WindowPlacement.Read(window.Placement));
    }

    [WindowFact]
    public void AWindowLeftFullscreenOpensFullscreenAndStillKnowsItsWindowedSize()
    {
        window.Remember("""{"width": 600, "height": 700, "x": 150, "y": 90, "fullscreen": true}""");

        var r = window.Play("--screenshot-at", "0.2:view.png");
        Assert.True(r.ExitCode == 0, r.Stderr);

        var (w, h) = window.ViewSize("view.png");
        // Higher than both the remembered 700 and the 960 of a window opened with nothing
        // remembered, so neither can pass for fullscreen.
        Assert.True(h > 960, $"the view is {w}x{h}: not the whole screen");
        Assert.Equal(MathF.Round(h * 9f / 16f), w);
        // The windowed size and place must outlast a run spent in fullscreen, not be overwritten
        // with the screen's size.
        Assert.Equal(new WindowPlacement(600, 700, 150, 90, true), WindowPlacement.Read(window.Placement));
    }

    [WindowFact]
    public void AnExplicitSizeNeitherOpensAsRememberedNorIsRemembered()
    {
        var remembered = """{"width": 600, "height": 700, "x": 150, "y": 90, "fullscreen": true}""";
        window.Remember(remembered);

        var r = window.Play("--size", "360x640", "--screenshot-at", "0.2:view.png");
        Assert.True(r.ExitCode == 0, r.Stderr);

        Assert.Equal((360, 640), window.ViewSize("view.png"));
        // Compares the raw text, so even rewriting the same values in another layout would fail.
        Assert.Equal(remembered, File.ReadAllText(window.Placement));

        // With no file to begin with, a run given --size must not create one either.
        File.Delete(window.Placement);
        Assert.Equal(0, window.Play("--size", "360x640").ExitCode);
        Assert.False(File.Exists(window.Placement));
    }

    /// <summary>
    /// Each case spoils the file in one way: no JSON, an array, missing fields, a width of 20, a
    /// fullscreen that is text, a fractional width.
    /// </summary>
    [WindowTheory]
    [InlineData("not json at all")]
    [InlineData("[540, 960]")]
    [InlineData("""{"width": 600, "height": 700}""")]
    [InlineData("""{"width": 20, "height": 700, "x": 0, "y": 0, "fullscreen": false}""")]
    [InlineData("""{"width": 600, "height": 700, "x": 0, "y": 0, "fullscreen": "yes"}""")]
    [InlineData("""{"width": 600.5, "height": 700, "x": 0, "y": 0, "fullscreen": false}""")]
    public void ABadFileIsIgnoredAndReplacedByHowTheWindowIsLeft(string bad)
    {
        window.Remember(bad);

        var r = window.Play("--screenshot-at", "0.2:view.png");
        Assert.True(r.ExitCode == 0, r.Stderr);
        // The bad file is passed over silently: a message that mentions the window, or the test
        // folder's path, would fail here.
        Assert.DoesNotContain("window", r.Stderr);

        // 540x960 is the size opened when no usable placement exists, and it is then saved over
        // the bad file.
        Assert.Equal((540, 960), window.ViewSize("view.png"));
        var kept = WindowPlacement.Read(window.Placement);
        Assert.NotNull(kept);
        Assert.Equal((540, 960, false), (kept.Width, kept.Height, kept.Fullscreen));
    }

    [WindowFact]
    public void APlaceNoMonitorShowsIsNotUsed()
    {
        window.Remember("""{"width": 500, "height": 800, "x": 30000, "y": -9000, "fullscreen": false}""");

        var r = window.Play();
        Assert.True(r.ExitCode == 0, r.Stderr);

        var kept = WindowPlacement.Read(window.Placement)!;
        Assert.Equal((500, 800), (kept.Width, kept.Height));
        // The remembered 30000 and -9000 fall far outside these ranges, so keeping either fails,
        // while the size is still honoured.
        Assert.InRange(kept.X, -48, 1280);
        Assert.InRange(kept.Y, 0, 1024);
    }
}
