using System.Text.Json.Nodes;
using Splitrun.Desktop.Host;
using Splitrun.Engine.Input;
using Splitrun.Game.Levels;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>
/// The host's loop over a headless window: the canvas laid out for the window's size as it is now, the mouse in
/// its pixels, focus, pause, the close button, fullscreen, the pictures' timing and <c>--watch</c>, as a
/// player's window runs them, with frames of an exact time and nothing drawn.
/// </summary>
public sealed class HeadlessHostTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-headless-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string At(string name) => Path.Combine(folder, name);

    private string[] Play(int frames, params string[] more) =>
        ["--level", "1", "--settings", At("settings.json"), "--frames", $"{frames}", "--report", At("report.json"), .. more];

    private JsonObject Report() => JsonNode.Parse(File.ReadAllText(At("report.json")))!.AsObject();

    private static IEnumerable<string> Types(JsonObject report) => report["events"]!.AsArray().Select(e => (string)e!["type"]!);

    private static string[] Swipes(JsonObject report) =>
        report["events"]!.AsArray().Where(e => (string?)e!["type"] == "swipe").Select(e => $"{e!["direction"]} {e["before"]}>{e["after"]}").ToArray();

    // The start button's middle in window pixels: 230 canvas units above the foot of the letterboxed view.
    private static (float X, float Y) StartButton(int width, int height)
    {
        var box = Letterbox.Fit(width, height);
        return (box.X + box.Width / 2, box.Y + box.Height - 230 * box.Width / 1080);
    }

    private static void Click(HeadlessWindow w, (float X, float Y) at)
    {
        w.Input.Press(at.X, at.Y);
        w.Input.Release();
    }

    // A click where the window shows the start button starts the level, at any size, letterboxed or not.
    [Theory]
    [InlineData(270, 480)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(600, 1400)]
    public void AClickOnTheStartButtonStartsTheLevelAtAnySize(int width, int height)
    {
        var window = new HeadlessWindow(width, height).At(20, w => Click(w, StartButton(width, height)));
        var r = HeadlessPlay.Run(window, Play(60));
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("start", Types(Report()));
    }

    // The canvas follows the window as it is now: after a resize, the button is where the new size shows it,
    // and no longer where the old size did.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterAResizeTheStartButtonIsWhereTheNewSizeShowsIt(bool clickWhereItIsNow)
    {
        var window = new HeadlessWindow(540, 960)
            .At(10, w => w.Resize(1280, 720))
            .At(20, w => Click(w, clickWhereItIsNow ? StartButton(1280, 720) : StartButton(540, 960)));
        var r = HeadlessPlay.Run(window, Play(60));
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal(clickWhereItIsNow, Types(Report()).Contains("start"));
        Assert.Equal(Letterbox.Fit(1280, 720), r.Drawer.Box);
    }

    // A drag of the play area swipes once it has gone 50 window pixels, whatever the window's size.
    [Theory]
    [InlineData(270, 480, -60, "left 0>1")]
    [InlineData(270, 480, 60, "")]
    [InlineData(1080, 1920, -60, "left 0>1")]
    [InlineData(1080, 1920, -40, "")]
    [InlineData(1280, 720, -60, "left 0>1")]
    public void AMouseDragSwipesOnceItHasGoneFiftyPixels(int width, int height, int dx, string swipe)
    {
        float x = width / 2f, y = height * 0.55f;
        var window = new HeadlessWindow(width, height)
            .At(60, w => w.Input.Press(x, y))
            .At(61, w => w.Input.Move(x + dx / 2f, y))
            .At(62, w => w.Input.Move(x + dx, y))
            .At(64, w => w.Input.Release());
        var r = HeadlessPlay.Run(window, Play(90, "--input", "0.5 start"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        // A drag to the right of a single-file crowd merges nothing: it is no swipe of the formation.
        Assert.Equal(swipe.Length == 0 ? [] : [swipe], Swipes(Report()).Where(s => s.StartsWith("left", StringComparison.Ordinal)));
    }

    // Another window taking the keyboard pauses a player's game, and its coming back does not resume it; a
    // scripted run's player is its script, and it plays on.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LosingTheFocusPausesAPlayersGameButNotAScriptedOne(bool scripted)
    {
        var window = new HeadlessWindow(540, 960).At(30, w => w.Input.Focused = false).At(60, w => w.Input.Focused = true);
        if (!scripted) window.At(10, w => w.Input.Type(Key.Enter));
        var r = HeadlessPlay.Run(window, Play(240, scripted ? ["--input", "0.1 start", "--stay"] : []));
        Assert.True(r.ExitCode == 0, r.Stderr);
        var report = Report();
        Assert.Contains("start", Types(report));
        if (scripted) Assert.Equal(4.0, (double)report["time"]!, 2);
        else Assert.InRange((double)report["time"]!, 0.4, 0.6);
    }

    // Esc pauses and Esc again resumes: the game's clock stops in between.
    [Fact]
    public void EscPausesTheGameAndEscAgainResumesIt()
    {
        var window = new HeadlessWindow(540, 960).At(60, w => w.Input.Type(Key.Escape)).At(120, w => w.Input.Type(Key.Escape));
        var r = HeadlessPlay.Run(window, Play(180, "--input", "0.2 start", "--stay"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal(2.0, (double)Report()["time"]!, 1);
    }

    // The close button ends the run as the window's does, after the frame it came in: the report is written and says where it stopped.
    [Fact]
    public void TheCloseButtonEndsTheRunAndItsReportIsWritten()
    {
        var window = new HeadlessWindow(540, 960).At(90, w => w.Close());
        var r = HeadlessPlay.Run(window, Play(600, "--input", "0.2 start", "--stay"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal(91, window.Frames);
        Assert.Equal(91 / 60.0, (double)Report()["time"]!, 3);
    }

    // F11, from the keyboard or a script, takes the window to the screen's size and back; the view is letterboxed in it.
    [Fact]
    public void F11TakesTheWindowFullscreenAndBack()
    {
        var sizes = new List<(int, int)>();
        var window = new HeadlessWindow(540, 960) { Screen = (1920, 1080) };
        window.At(30, w => sizes.Add(w.Size)).At(70, w => sizes.Add(w.Size)).At(40, w => w.Input.Type(Key.F11));
        var r = HeadlessPlay.Run(window, Play(80, "--input", "0.2 key f11"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal([(1920, 1080), (540, 960)], sizes);
        Assert.False(window.Fullscreen);
    }

    // Four key presses quickly one after another in the smallest window all count, each waiting for the swipe before it.
    [Fact]
    public void FourQuickKeyPressesInTheSmallestWindowReachFormation4()
    {
        var r = HeadlessPlay.Run("270x480", Play(60, "--input", "0.3 key left; 0.4 key left; 0.5 key left; 0.6 key left"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        var report = Report();
        Assert.Equal(4, (int)report["formation"]!);
        Assert.Equal(["left 0>1", "left 1>2", "left 2>3", "left 3>4"], Swipes(report));
    }

    // Told to stay, a scripted run goes on for the player after the sim would have stopped; given --settings it writes there.
    [Fact]
    public void AScriptedRunToldToStayPlaysOnAndWritesTheSettingsItIsGiven()
    {
        var settings = At("given.json");
        var r = HeadlessPlay.Run("270x480", "--fps", "0", "--input", "level 1; 0.5 press settings; 0.8 press sound; 1 stop", "--stay", "--frames", "180",
            "--settings", settings, "--report", At("report.json"));

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal(3.0, Report()["time"]!.GetValue<double>(), 1);
        Assert.Contains("\"sound\": 0", File.ReadAllText(settings));
    }

    // A window slower than the game's step takes as many steps a drawn frame as keep the game on real time.
    [Theory]
    [InlineData(60, 1)]
    [InlineData(30, 2)]
    [InlineData(20, 3)]
    public void AnUnscriptedRunKeepsRealTimeWhateverTheWindowsFrameRate(int windowFps, int stepsAFrame)
    {
        var window = new HeadlessWindow(540, 960, 1f / windowFps).At(windowFps, w => w.Close());
        var r = HeadlessPlay.Run(window, "--level", "1", "--settings", At("settings.json"), "--report", At("report.json"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        // The first frame's step ran while the window opened; the close button's frame is drawn too. A float's
        // worth of the last frame may still be owed to the next.
        Assert.InRange((long)Report()["frames"]!, windowFps * stepsAFrame, windowFps * stepsAFrame + 1);
    }

    // Pictures are taken at the first drawn frame at or after their time, of the game's area as the window
    // shows it then; a scripted run waits for its last picture, and one the run never reaches is reported.
    [Fact]
    public void PicturesAreTakenAtTheirTimesOfTheViewAsShownAndAMissedOneIsReported()
    {
        var window = new HeadlessWindow(540, 960).At(100, w => w.Resize(1280, 720));
        var r = HeadlessPlay.Run(window, "--level", "1", "--settings", At("settings.json"), "--input", "0.5 start; 1 stop", "--frames", "200",
            "--screenshot-at", "0.5:a.png", "--screenshot-at", "2.51:b.png", "--screenshot-at", "9:c.png");
        Assert.True(r.ExitCode == 0, r.Stderr);
        var pictures = r.Drawer.Pictures.Select(p => (p.File, Math.Round(p.Time, 3), p.Width, p.Height)).ToArray();
        Assert.Equal([("a.png", 0.5, 540, 960), ("b.png", Math.Round(151 / 60.0, 3), 405, 720)], pictures);
        Assert.Contains("splitrun: screenshot at 9 s not taken: the run ended at 3.33 s", r.Stderr);
    }

    // --watch: a good change reloads the level and plays the script again; a bad one is shown while the last good level plays on.
    [Fact]
    public void UnderWatchAGoodChangeReloadsTheLevelAndABadOneIsShown()
    {
        using var levels = LevelFolder.Empty();
        var shipped = File.ReadAllText(Path.Combine(LevelFolder.ShippedDirectory(), LevelFiles.FileName(1)));
        var file = levels.Write(LevelFiles.FileName(1), shipped);
        var wider = JsonNode.Parse(shipped)!;
        wider["width"] = 9;
        string? shownAfterBad = null;
        var window = new HeadlessWindow(540, 960)
            .At(95, _ => File.WriteAllText(file, wider.ToJsonString()))
            .At(195, _ => File.WriteAllText(file, "{ \"name\": \"half a level\", \"path\": ["));
        window.At(230, w => shownAfterBad = w.Drawer!.Refused);
        var r = HeadlessPlay.Run(window, "--levels", levels.Path, "--level", "1", "--settings", At("settings.json"), "--watch",
            "--input", "0.5 start", "--frames", "260", "--report", At("report.json"));

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains($"{file}: changed: the level starts again, with its --input script", r.Stderr);
        Assert.Equal(2, Types(Report()).Count(t => t == "start"));
        Assert.Contains($"{file}: not valid JSON", r.Stderr);
        Assert.Contains("the last good level plays on", r.Stderr);
        Assert.StartsWith($"{file}: not valid JSON", shownAfterBad);
    }

    // A run played with the mouse and recorded is replayed by the sim to the same report.
    [Fact]
    public void ARunPlayedWithTheMouseIsRecordedAndTheSimReplaysItToTheSameReport()
    {
        var window = new HeadlessWindow(270, 480).At(20, w => Click(w, StartButton(270, 480)));
        for (int k = 0; k < 3; k++)
        {
            long at = 60 + k * 20;
            window.At(at, w => w.Input.Press(135, 260)).At(at + 1, w => w.Input.Move(110, 262)).At(at + 2, w => w.Input.Move(70, 263)).At(at + 4, w => w.Input.Release());
        }

        var r = HeadlessPlay.Run(window, Play(300, "--record", At("run.txt")));
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal(["left 0>1", "left 1>2", "left 2>3"], Swipes(Report()));

        var replay = CliRun.Of("sim", "--level", "1", "--input", At("run.txt"), "--settings", At("fresh.json"), "--max-time", "5");
        Assert.True(replay.Code == 0, replay.Err);
        Assert.True(JsonNode.DeepEquals(Report(), JsonNode.Parse(replay.Out)), $"window:\n{Report()}\nsim:\n{replay.Out}\nscript:\n{File.ReadAllText(At("run.txt"))}");
    }
}
