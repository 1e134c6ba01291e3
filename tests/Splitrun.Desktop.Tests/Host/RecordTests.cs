/*
 * Starts the game as a child process on a background task, so that the test thread can drag the
 * mouse in its window meanwhile. The game leaves its recorded script, its report and an early
 * picture in a temporary folder, and the picture's arrival tells that the level is running. The
 * recorded script then goes to the sim, whose JSON on standard output must deeply equal the
 * window's report.
 */
using System.Text.Json.Nodes;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>A window run played with real mouse drags (xdotool), recorded, and replayed by the sim to the same report.</summary>
[Collection(OwnDisplays.Record)]
public sealed class RecordTests(OwnDisplay screen) : IClassFixture<OwnDisplay>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-record-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Hides System.IO.File inside this class, which is why file reads below spell out the full
    /// name.
    /// </summary>
    private string File(string name) => Path.Combine(folder, name);

    [WindowFact(NeedsXdotool = true)]
    public void ARunPlayedWithRealDragsIsReplayedByTheSimToTheSameReport()
    {
        var xdotool = screen.Xdotool;
        const int Frames = 600;
        var game = Task.Run(() => SplitrunProcess.Run(folder, [
            "play", "--level", "1", "--settings", File("settings.json"), "--input", "0.5 start",
            "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--record", File("run.txt"), "--report", File("report.json"), "--screenshot-at", $"1:{File("up.png")}",
        ], display: screen.Name));

        // Four drags to the left, as a hand would make them, once the level runs in the window (however long a
        // loaded machine took to start the game).
        var window = xdotool.Run("search", "--sync", "--name", "^Splitrun$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        Assert.False(string.IsNullOrEmpty(window), "the window was not found");
        Assert.True(SplitrunProcess.WaitFor(File("up.png")), "the game did not reach 1 s");
        for (int k = 0; k < 4; k++)
        {
            // One drag goes 3 x 25 = 75 pixels left with the button held. The sleeps spread it
            // over several frames, and "--" keeps -25 from being read as an option. A drag takes
            // about 0.31 s, so all four fit well inside the 600 frames.
            xdotool.Run("mousemove", "--window", window!, "270", "520", "mousedown", "1",
                "sleep", "0.04", "mousemove_relative", "--", "-25", "0", "sleep", "0.04", "mousemove_relative", "--", "-25", "0",
                "sleep", "0.04", "mousemove_relative", "--", "-25", "0", "sleep", "0.04", "mouseup", "1", "sleep", "0.15");
        }

        var played = game.GetAwaiter().GetResult();
        Assert.True(played.ExitCode == 0, played.Stderr);
        var script = System.IO.File.ReadAllText(File("run.txt"));
        // Without a recorded movement, the comparison below could pass on a run the mouse never
        // touched.
        Assert.Contains(" move ", script);

        // The replay gets a settings file of its own, so nothing the window run saved can reach
        // it. The frame limit becomes seconds at 60 a second: 600 / 60.0 gives 10.
        var replay = SplitrunProcess.Run(folder, ["sim", "--level", "1", "--input", File("run.txt"), "--settings", File("fresh.json"),
            "--max-time", (Frames / 60.0).ToString("R", System.Globalization.CultureInfo.InvariantCulture)], display: screen.Name);
        Assert.True(replay.ExitCode == 0, replay.Stderr);
        var fromWindow = JsonNode.Parse(System.IO.File.ReadAllText(File("report.json")))!;
        var fromSim = JsonNode.Parse(replay.Stdout)!;
        Assert.True(fromWindow["events"]!.AsArray().Count(e => (string?)e!["type"] == "swipe") >= 1, script);
        Assert.True(JsonNode.DeepEquals(fromWindow, fromSim), $"window:\n{fromWindow}\nsim:\n{fromSim}\nscript:\n{script}");
    }
}
