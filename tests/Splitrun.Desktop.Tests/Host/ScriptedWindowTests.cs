using System.Globalization;
using System.Text.Json.Nodes;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>
/// A scripted run in raylib's window is the sim's: it leaves the player's save alone, closes by itself where the
/// sim stops, and loses nothing to the focus going elsewhere; the sim runs as a process of its own.
/// </summary>
[Collection(OwnDisplays.ScriptedWindow)]
public sealed class ScriptedWindowTests(OwnDisplay screen) : IClassFixture<OwnDisplay>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-scripted-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Solution(int level) => Reports.Solution(level);

    private JsonObject Sim(params string[] args) => Reports.Sim(folder, args);

    private JsonObject Report() => Reports.Read(Path.Combine(folder, "report.json"));

    // A scripted run is the sim's: it plays in memory, leaving the player's save alone, and closes by itself where
    // the sim stops, with the sim's report in every field. The solution names its level; the save is at another.
    [WindowFact]
    public void AScriptedRunLeavesTheSaveAloneAndClosesWhereTheSimStops()
    {
        const string size = "270x480";
        var save = Path.Combine(folder, "config", "splitrun", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        const string Saved = """{"format":"splitrun-settings","version":1,"values":{"level":2,"money":60}}""";
        File.WriteAllText(save, Saved);
        var expected = Sim("--input", Solution(3));

        var report = Path.Combine(folder, "report.json");
        var r = SplitrunProcess.Run(folder, ["play", "--size", size, "--fps", "0", "--input", Solution(3), "--report", report], timeoutSeconds: 300, display: screen.Name);

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal(3, (int?)expected["level"]);
        Assert.Equal("success", (string?)expected["outcome"]);
        var actual = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.True(JsonNode.DeepEquals(expected, actual), $"sim:\n{expected}\nwindow:\n{actual}");
        Assert.Equal(Saved, File.ReadAllText(save));
    }

    // Another window taking the keyboard pauses a player's game; a scripted run's player is its script, and the
    // run must come out as the sim's whatever else happens on the desktop (several runs share one, say).
    [WindowFact(NeedsXdotool = true)]
    public void AScriptedRunWhoseWindowLosesTheFocusStillReportsTheSimsSummary()
    {
        const int frames = 300;
        var sim = Sim("--level", "1", "--input", Solution(1), "--max-time", (frames / 60.0).ToString("R", CultureInfo.InvariantCulture));
        var report = Path.Combine(folder, "report.json");
        var r = SplitrunProcess.Run(folder, [
            "play", "--level", "1", "--size", "270x480", "--settings", Path.Combine(folder, "settings.json"),
            "--input", Solution(1), "--frames", $"{frames}", "--report", report, "--screenshot-at", $"1.5:{Path.Combine(folder, "up.png")}",
        ], () =>
        {
            var window = screen.Xdotool.WaitForWindow("Splitrun");
            // The focus goes while the level runs, however long a loaded machine took to start the game.
            Assert.True(SplitrunProcess.WaitFor(Path.Combine(folder, "up.png")), "the game did not reach 1.5 s");
            screen.Xdotool.FocusElsewhere();
            Thread.Sleep(500);
            screen.Xdotool.Run("windowfocus", window);
        }, display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Reports.AssertSame(sim, Report());
    }
}
