using System.Text.Json.Nodes;
using Splitrun.Engine.Services;
using Splitrun.Game.Sim;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>
/// <c>play --report</c> over the headless host: the window is the sim's frame runner with a drawer, so for the
/// same level and script it reports what the sim prints, at any window size. The real window's twin of these
/// is <see cref="WindowReportTests"/>.
/// </summary>
public sealed class HeadlessReportTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-report-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Solution(int level) => Reports.Solution(level);

    // A whole winning run, past the end of the level; and runs cut off by a frame limit. The host's loop lays
    // the canvas out for the window's size (the swipe's reach in pixels depends on it) over a headless window.
    [Theory]
    [InlineData(1, "solution", 0, "270x480")]
    [InlineData(1, "solution", 0, "540x960")]
    [InlineData(1, "solution", 0, "1080x1920")]
    [InlineData(3, "solution", 720, "270x480")]
    [InlineData(3, "solution", 720, "1080x1920")]
    [InlineData(6, "solution", 600, "540x960")]
    [InlineData(2, "storm", 300, "270x480")]
    [InlineData(2, "storm", 300, "540x960")]
    [InlineData(2, "storm", 300, "1080x1920")]
    [InlineData(2, "storm", 300, "1280x720")]
    public void TheWindowsReportEqualsTheSimsSummary(int level, string kind, int frames, string size)
    {
        var (sim, args) = Run(level, kind, frames, size);
        var r = HeadlessPlay.Run(size, args);
        Assert.True(r.ExitCode == 0, r.Stderr);
        AssertReportIs(sim);
    }

    private (SimSummary Sim, string[] Args) Run(int level, string kind, int frames, string size)
    {
        var script = kind == "solution" ? InputScript.FromArgument(Solution(level)) : InputScript.Parse(Reports.SwipeStorm);
        var sim = FrameRunner.Run(new SimOptions { Level = level, Script = script, MaxTime = frames > 0 ? frames / 60.0 : 120 }, new MemoryLog());
        if (kind == "solution" && frames == 0) Assert.Equal("success", sim.Outcome);
        return (sim, [
            "--level", $"{level}", "--size", size, "--fps", "0", "--settings", Path.Combine(folder, "settings.json"),
            "--input", kind == "solution" ? Solution(level) : Reports.SwipeStorm,
            // A whole run goes on a while past its end: the report is still the summary of that moment.
            "--frames", $"{(frames > 0 ? frames : sim.Frames + 90)}", "--report", Path.Combine(folder, "report.json"),
        ]);
    }

    private void AssertReportIs(SimSummary sim)
    {
        var expected = sim.ToJson();
        var actual = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "report.json")))!.AsObject();
        foreach (var key in Reports.Compared) Assert.Equal(expected[key]?.ToJsonString() ?? "null", actual[key]?.ToJsonString() ?? "null");
        Assert.Equal(sim.Frames, actual["frames"]!.GetValue<long>());
    }

    // Closed by itself where the sim stops, at any size, over the host's loop: every field of the report is the sim's.
    [Theory]
    [InlineData("270x480")]
    [InlineData("1080x1920")]
    [InlineData("1280x720")]
    public void AScriptedRunClosesWhereTheSimStopsWithTheSimsReportInEveryField(string size)
    {
        var sim = CliRun.Of("sim", "--input", Solution(3));
        Assert.True(sim.Code == 0, sim.Err);
        var report = Path.Combine(folder, "report.json");
        var r = HeadlessPlay.Run(size, "--fps", "0", "--input", Solution(3), "--report", report);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var expected = JsonNode.Parse(sim.Out)!;
        Assert.Equal("success", (string?)expected["outcome"]);
        var actual = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.True(JsonNode.DeepEquals(expected, actual), $"sim:\n{expected}\nwindow:\n{actual}");
        Assert.Equal((long)expected["frames"]!, r.Window.Frames);
    }
}
