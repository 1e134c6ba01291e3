using Splitrun.Desktop.Host;
using Splitrun.Desktop.Pictures;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>The window opens as the player left it: size, place and fullscreen, kept beside the settings file.</summary>
[Collection(OwnDisplays.WindowMemory)]
public sealed class WindowMemoryTests(OwnDisplay screen) : IClassFixture<OwnDisplay>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-window-memory-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Settings => Path.Combine(folder, "config", "settings.json");

    private string Placement => Path.Combine(folder, "config", WindowPlacement.FileName);

    private string At(string name) => Path.Combine(folder, name);

    private void Remember(string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Placement)!);
        File.WriteAllText(Placement, json);
    }

    private SplitrunProcess.Result Play(params string[] more) =>
        SplitrunProcess.Run(folder, ["play", "--settings", Settings, "--frames", "20", .. more], display: screen.Name);

    // The picture of the game view: the window's letterboxed portrait frame.
    private (int, int) ViewSize(string png) => Png.ReadSize(File.ReadAllBytes(At(png)));

    [WindowFact]
    public void TheWindowOpensWithTheRememberedSizeAndPlaceAndKeepsThem()
    {
        Remember("""{"width": 600, "height": 700, "x": 150, "y": 90, "fullscreen": false}""");

        var r = Play("--screenshot-at", "0.2:view.png");
        Assert.True(r.ExitCode == 0, r.Stderr);

        // 600x700 shows the portrait frame 394 wide.
        Assert.Equal((394, 700), ViewSize("view.png"));
        Assert.Equal(new WindowPlacement(600, 700, 150, 90, false), WindowPlacement.Read(Placement));
        Assert.False(File.Exists(Placement + ".tmp"));
    }

    [WindowFact(NeedsXdotool = true)]
    public void WhereThePlayerMovesAndResizesTheWindowIsWhereItOpensNextTime()
    {
        var first = SplitrunProcess.Run(folder, ["play", "--settings", Settings, "--frames", "180"], () =>
        {
            var window = screen.Xdotool.WaitForWindow("Splitrun");
            screen.Xdotool.Run("windowsize", "--sync", window, "480", "800");
            screen.Xdotool.Run("windowmove", "--sync", window, "210", "60");
        }, display: screen.Name);
        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.Equal(new WindowPlacement(480, 800, 210, 60, false), WindowPlacement.Read(Placement));

        var second = Play("--screenshot-at", "0.2:view.png");
        Assert.True(second.ExitCode == 0, second.Stderr);
        Assert.Equal((450, 800), ViewSize("view.png"));
        Assert.Equal(new WindowPlacement(480, 800, 210, 60, false), WindowPlacement.Read(Placement));
    }

    [WindowFact]
    public void AWindowLeftFullscreenOpensFullscreenAndStillKnowsItsWindowedSize()
    {
        Remember("""{"width": 600, "height": 700, "x": 150, "y": 90, "fullscreen": true}""");

        var r = Play("--screenshot-at", "0.2:view.png");
        Assert.True(r.ExitCode == 0, r.Stderr);

        var (w, h) = ViewSize("view.png");
        Assert.True(h > 960, $"the view is {w}x{h}: not the whole screen");
        Assert.Equal(MathF.Round(h * 9f / 16f), w);
        Assert.Equal(new WindowPlacement(600, 700, 150, 90, true), WindowPlacement.Read(Placement));
    }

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
        Remember("""{"width": 600, "height": 700, "x": 150, "y": 90, "fullscreen": false}""");

        var r = SplitrunProcess.Run(folder, ["play", "--settings", Settings, "--frames", "420", "--screenshot-at", "6:view.png"], () =>
        {
            var window = screen.Xdotool.WaitForWindow("Splitrun");
            Thread.Sleep(1500);
            screen.Xdotool.Run(["key", "--window", window, "--delay", $"{millisecondsApart}", .. Enumerable.Repeat("F11", presses)]);
        }, display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);

        bool fullscreen = presses % 2 == 1;
        var (w, h) = ViewSize("view.png");
        if (fullscreen) Assert.True(h > 960, $"the view is {w}x{h}: not the whole screen");
        else Assert.Equal((394, 700), (w, h));
        var kept = WindowPlacement.Read(Placement)!;
        Assert.Equal((600, 700, fullscreen), (kept.Width, kept.Height, kept.Fullscreen));
    }

    [WindowFact]
    public void AnExplicitSizeNeitherOpensAsRememberedNorIsRemembered()
    {
        var remembered = """{"width": 600, "height": 700, "x": 150, "y": 90, "fullscreen": true}""";
        Remember(remembered);

        var r = Play("--size", "360x640", "--screenshot-at", "0.2:view.png");
        Assert.True(r.ExitCode == 0, r.Stderr);

        Assert.Equal((360, 640), ViewSize("view.png"));
        Assert.Equal(remembered, File.ReadAllText(Placement));

        File.Delete(Placement);
        Assert.Equal(0, Play("--size", "360x640").ExitCode);
        Assert.False(File.Exists(Placement));
    }

    [WindowTheory]
    [InlineData("not json at all")]
    [InlineData("[540, 960]")]
    [InlineData("""{"width": 600, "height": 700}""")]
    [InlineData("""{"width": 20, "height": 700, "x": 0, "y": 0, "fullscreen": false}""")]
    [InlineData("""{"width": 600, "height": 700, "x": 0, "y": 0, "fullscreen": "yes"}""")]
    [InlineData("""{"width": 600.5, "height": 700, "x": 0, "y": 0, "fullscreen": false}""")]
    public void ABadFileIsIgnoredAndReplacedByHowTheWindowIsLeft(string bad)
    {
        Remember(bad);

        var r = Play("--screenshot-at", "0.2:view.png");
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.DoesNotContain("window", r.Stderr);

        Assert.Equal((540, 960), ViewSize("view.png"));
        var kept = WindowPlacement.Read(Placement);
        Assert.NotNull(kept);
        Assert.Equal((540, 960, false), (kept.Width, kept.Height, kept.Fullscreen));
    }

    [WindowFact]
    public void APlaceNoMonitorShowsIsNotUsed()
    {
        Remember("""{"width": 500, "height": 800, "x": 30000, "y": -9000, "fullscreen": false}""");

        var r = Play();
        Assert.True(r.ExitCode == 0, r.Stderr);

        var kept = WindowPlacement.Read(Placement)!;
        Assert.Equal((500, 800), (kept.Width, kept.Height));
        Assert.InRange(kept.X, -48, 1280);
        Assert.InRange(kept.Y, 0, 1024);
    }
}
