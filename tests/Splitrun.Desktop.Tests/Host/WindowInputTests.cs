using System.Text.Json.Nodes;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>The window's input path: keys pressed quickly, real keys and clicks from the display, the pause view.</summary>
public sealed class WindowInputTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-input-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string File(string name) => Path.Combine(folder, name);

    private JsonObject Report() => JsonNode.Parse(System.IO.File.ReadAllText(File("report.json")))!.AsObject();

    private static string[] Swipes(JsonObject report) =>
        report["events"]!.AsArray().Where(e => (string?)e!["type"] == "swipe").Select(e => $"{e!["direction"]} {e["before"]}>{e["after"]}").ToArray();

    private string[] Play(string size, string frames, params string[] more) =>
        ["play", "--level", "1", "--size", size, "--settings", File("settings.json"), "--frames", frames, "--report", File("report.json"), .. more];

    [WindowFact]
    public void FourQuickKeyPressesInTheSmallestWindowReachFormation4()
    {
        var r = SplitrunProcess.Run(folder, Play("270x480", "60", "--input", "0.3 key left; 0.4 key left; 0.5 key left; 0.6 key left"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        var report = Report();
        Assert.Equal(4, (int)report["formation"]!);
        Assert.Equal(["left 0>1", "left 1>2", "left 2>3", "left 3>4"], Swipes(report));
    }

    [WindowFact(NeedsXdotool = true)]
    public void RealKeysTypedAtOnceIntoASmallWindowAllCount()
    {
        var r = SplitrunProcess.Run(folder, Play("270x480", "150"), () =>
        {
            Xdotool.WaitForWindow("Splitrun");
            // All four within a few frames: none may be dropped, each is a whole swipe. The X server stamps
            // events in milliseconds, and a release and press of one key with the same stamp is the display's
            // autorepeat, not a second press; 10 ms apart is still faster than anyone types.
            Xdotool.Run("key", "--delay", "10", "Left", "Left", "a", "Left");
        });
        Assert.True(r.ExitCode == 0, r.Stderr);
        var report = Report();
        Assert.Equal(["left 0>1", "left 1>2", "left 2>3", "left 3>4"], Swipes(report));
        Assert.Equal(4, (int)report["formation"]!);
    }

    [WindowFact(NeedsXdotool = true)]
    public void EnterStartsTheLevelAndAQuickEscTapPausesIt()
    {
        var r = SplitrunProcess.Run(folder, Play("540x960", "200"), () =>
        {
            Xdotool.WaitForWindow("Splitrun");
            Xdotool.Run("key", "Return");
            Thread.Sleep(600);
            // Down and up in one go: the tap lands inside one frame.
            Xdotool.Run("keydown", "Escape", "keyup", "Escape");
        });
        Assert.True(r.ExitCode == 0, r.Stderr);
        var report = Report();
        Assert.Contains(report["events"]!.AsArray(), e => (string?)e!["type"] == "start");
        // Paused well before the 200 frames ran out: the game's clock stopped with it.
        Assert.True((double)report["time"]! < 200 / 60.0 - 0.5, $"the game ran on to {report["time"]} s");
    }
}
