using System.Globalization;
using System.Text.Json.Nodes;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>
/// <c>play --report</c> in raylib's window, drawn: its loop is the headless one's (<see cref="HeadlessReportTests"/>),
/// its devices and clock are real, and for the same level and script it reports what the sim prints. The sim runs
/// as a process of its own too, so that this class leaves the test process's game alone and runs beside it.
/// </summary>
[Collection(OwnDisplays.WindowReport)]
public sealed class WindowReportTests(OwnDisplay screen) : IClassFixture<OwnDisplay>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-report-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Solution(int level) => HeadlessReportTests.Solution(level);

    private JsonObject Sim(params string[] args)
    {
        var sim = SplitrunProcess.Run(folder, ["sim", .. args]);
        Assert.True(sim.ExitCode == 0, sim.Stderr);
        return JsonNode.Parse(sim.Stdout)!.AsObject();
    }

    private JsonObject Report() => JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "report.json")))!.AsObject();

    private static void AssertSame(JsonObject expected, JsonObject actual)
    {
        foreach (var key in HeadlessReportTests.Compared) Assert.Equal(expected[key]?.ToJsonString() ?? "null", actual[key]?.ToJsonString() ?? "null");
    }

    [WindowTheory]
    [InlineData(1, "solution", 0, "270x480")]
    [InlineData(2, "storm", 300, "270x480")]
    public void TheRealWindowsReportEqualsTheSimsSummary(int level, string kind, int frames, string size)
    {
        var input = kind == "solution" ? Solution(level) : HeadlessReportTests.SwipeStorm;
        var maxTime = (frames > 0 ? frames / 60.0 : 120).ToString("R", CultureInfo.InvariantCulture);
        var sim = Sim("--level", $"{level}", "--input", input, "--max-time", maxTime);
        if (kind == "solution" && frames == 0) Assert.Equal("success", (string?)sim["outcome"]);
        long simFrames = (long)sim["frames"]!;
        var r = SplitrunProcess.Run(folder, [
            "play", "--level", $"{level}", "--size", size, "--fps", "0", "--settings", Path.Combine(folder, "settings.json"), "--input", input,
            // A whole run goes on a while past its end: the report is still the summary of that moment.
            "--frames", $"{(frames > 0 ? frames : simFrames + 90)}", "--report", Path.Combine(folder, "report.json"),
        ], timeoutSeconds: 300, display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var report = Report();
        AssertSame(sim, report);
        Assert.Equal(simFrames, report["frames"]!.GetValue<long>());
    }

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
            "--input", Solution(1), "--frames", $"{frames}", "--report", report,
        ], () =>
        {
            var window = screen.Xdotool.WaitForWindow("Splitrun");
            Thread.Sleep(1500);
            screen.Xdotool.FocusElsewhere();
            Thread.Sleep(500);
            screen.Xdotool.Run("windowfocus", window);
        }, display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);
        AssertSame(sim, Report());
    }
}
