using System.Text.Json.Nodes;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>The window's input path: keys pressed quickly, real keys and clicks from the display, the pause view.</summary>
[Collection(OwnDisplays.WindowInput)]
public sealed class WindowInputTests(OwnDisplay screen) : IClassFixture<OwnDisplay>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-input-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string File(string name) => Path.Combine(folder, name);

    private JsonObject Report() => JsonNode.Parse(System.IO.File.ReadAllText(File("report.json")))!.AsObject();

    private static string[] Swipes(JsonObject report) =>
        report["events"]!.AsArray().Where(e => (string?)e!["type"] == "swipe").Select(e => $"{e!["direction"]} {e["before"]}>{e["after"]}").ToArray();

    // The picture at a tenth of a second tells that the game runs: the keys and clicks sent after it meet its frames.
    private string[] Play(string size, string frames, params string[] more) =>
        ["play", "--level", "1", "--size", size, "--settings", File("settings.json"), "--frames", frames, "--report", File("report.json"),
            "--screenshot-at", $"0.1:{File("up.png")}", .. more];

    private string Shown()
    {
        var window = screen.Xdotool.WaitForWindow("Splitrun");
        Assert.True(SplitrunProcess.WaitFor(File("up.png")), "the game did not run");
        return window;
    }

    [WindowFact(NeedsXdotool = true)]
    public void RealKeysTypedAtOnceIntoASmallWindowAllCount()
    {
        var r = SplitrunProcess.Run(folder, Play("270x480", "150"), () =>
        {
            Shown();
            // All four within two or three frames, while the swipes they start still run: none may be dropped.
            // The same key twice within a few milliseconds reads as the key's auto-repeat to the window
            // system, so the two split keys take turns.
            screen.Xdotool.Run("key", "--delay", "12", "Left", "a", "Left", "a");
        }, display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var report = Report();
        Assert.Equal(["left 0>1", "left 1>2", "left 2>3", "left 3>4"], Swipes(report));
        Assert.Equal(4, (int)report["formation"]!);
    }

    [WindowFact(NeedsXdotool = true)]
    public void AClickWhosePressAndReleaseCameWithinOneFramePressesTheStartButton()
    {
        var r = SplitrunProcess.Run(folder, Play("540x960", "90"), () =>
        {
            var window = Shown();
            // The start button's middle: 230 canvas units up from the bottom, half a pixel a unit.
            screen.Xdotool.Run("mousemove", "--window", window, "270", $"{960 - 115}");
            Thread.Sleep(300);
            screen.Xdotool.Run("mousedown", "1", "mouseup", "1");
        }, display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains(Report()["events"]!.AsArray(), e => (string?)e!["type"] == "start");
    }

    [WindowFact(NeedsXdotool = true)]
    public void EnterStartsTheLevelAndAQuickEscTapPausesIt()
    {
        var r = SplitrunProcess.Run(folder, Play("540x960", "200"), () =>
        {
            Shown();
            screen.Xdotool.Run("key", "Return");
            Thread.Sleep(600);
            // Down and up in one go: the tap lands inside one frame.
            screen.Xdotool.Run("keydown", "Escape", "keyup", "Escape");
        }, display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var report = Report();
        Assert.Contains(report["events"]!.AsArray(), e => (string?)e!["type"] == "start");
        // Paused well before the 200 frames ran out: the game's clock stopped with it.
        Assert.True((double)report["time"]! < 200 / 60.0 - 0.5, $"the game ran on to {report["time"]} s");
    }

    [WindowFact(NeedsXdotool = true)]
    public void SwitchingToAnotherWindowPausesAndComingBackDoesNotResume()
    {
        var r = SplitrunProcess.Run(folder, Play("540x960", "240"), () =>
        {
            var window = Shown();
            screen.Xdotool.Run("key", "Return");
            Thread.Sleep(500);
            screen.Xdotool.FocusElsewhere();
            Thread.Sleep(500);
            screen.Xdotool.Run("windowfocus", window);
        }, display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var report = Report();
        Assert.Contains(report["events"]!.AsArray(), e => (string?)e!["type"] == "start");
        Assert.True((double)report["time"]! < 240 / 60.0 - 1, $"the game ran on to {report["time"]} s");
    }
}
