using System.Globalization;
using System.Text.Json.Nodes;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>
/// <c>play --report</c> in raylib's window, drawn: its loop is the headless one's (<see cref="HeadlessReportTests"/>),
/// its devices and clock are real, and for the same level and script it reports what the sim prints. The sim runs
/// as a process of its own too, so that this class leaves the test process's game alone and runs beside it.
/// A scripted run closing by itself is <see cref="ScriptedWindowTests"/>.
/// </summary>
[Collection(OwnDisplays.WindowReport)]
public sealed class WindowReportTests(OwnDisplay screen) : IClassFixture<OwnDisplay>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-report-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Solution(int level) => Reports.Solution(level);

    private JsonObject Sim(params string[] args) => Reports.Sim(folder, args);

    private JsonObject Report() => Reports.Read(Path.Combine(folder, "report.json"));

    [WindowTheory]
    [InlineData(1, "solution", 0, "270x480")]
    [InlineData(2, "storm", 300, "270x480")]
    public void TheRealWindowsReportEqualsTheSimsSummary(int level, string kind, int frames, string size)
    {
        var input = kind == "solution" ? Solution(level) : Reports.SwipeStorm;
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
        Reports.AssertSame(sim, report);
        Assert.Equal(simFrames, report["frames"]!.GetValue<long>());
    }
}
