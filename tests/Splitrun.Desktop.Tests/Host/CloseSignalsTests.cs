using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>Ctrl+C, a kill or a closed terminal close the game as its close button does: nothing it promised is lost.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class CloseSignalsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-signal-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string File(string name) => Path.Combine(folder, name);

    [WindowTheory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void ASignalWritesTheRecordingTheReportAndTheSettingsWithinASecond(string signal)
    {
        double closing = double.NaN;
        var r = SplitrunProcess.RunWatching(folder, [
            "play", "--size", "270x480", "--settings", File("settings.json"), "--record", File("run.txt"), "--report", File("report.json"),
            "--input", "level 1; 0.2 press settings; 0.4 press sound; 0.6 press settings; 0.9 start", "--stay", "--screenshot-at", "2:up.png",
        ], process =>
        {
            // Once the picture at 2 s is there the game is well into its run.
            var wait = Stopwatch.StartNew();
            while (!System.IO.File.Exists(File("up.png")) && wait.Elapsed < TimeSpan.FromSeconds(60) && !process.HasExited) Thread.Sleep(20);
            Assert.True(System.IO.File.Exists(File("up.png")), "the game did not reach 2 s");
            var sent = Stopwatch.StartNew();
            using (var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            process.WaitForExit(10_000);
            closing = sent.Elapsed.TotalSeconds;
        }, defaultSignals: true);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.True(closing < 1, $"closing took {closing:0.00} s");
        Assert.Contains("\"sound\": 0", System.IO.File.ReadAllText(File("settings.json")));
        var report = JsonNode.Parse(System.IO.File.ReadAllText(File("report.json")))!;
        Assert.True(report["time"]!.GetValue<double>() >= 2);
        // The recording replays, alone, to the report the window wrote when the signal came.
        var replay = SplitrunProcess.Run(folder, ["sim", "--input", File("run.txt")]);
        Assert.True(replay.ExitCode == 0, replay.Stderr);
        Assert.True(JsonNode.DeepEquals(report, JsonNode.Parse(replay.Stdout)), $"window:\n{report}\nsim:\n{replay.Stdout}");
    }
}
