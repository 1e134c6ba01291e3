using System.Text.Json.Nodes;
using Splitrun.Game.Levels;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>`play --watch`: the played level's file changed twice while the window runs, once well and once badly.</summary>
[Collection(OwnDisplays.Watch)]
public sealed class WatchTests(OwnDisplay screen) : IClassFixture<OwnDisplay>, IDisposable
{
    private readonly LevelFolder levels = LevelFolder.Empty();

    public void Dispose() => levels.Dispose();

    [WindowFact]
    public void AGoodChangeReloadsTheLevelAndABadOneIsShownInTheWindowWhileTheLevelPlaysOn()
    {
        var shipped = File.ReadAllText(Path.Combine(LevelFolder.ShippedDirectory(), LevelFiles.FileName(1)));
        var file = levels.Write(LevelFiles.FileName(1), shipped);
        var shot = Path.Combine(levels.Path, "refused.png");
        var report = Path.Combine(levels.Path, "report.json");
        var up = Path.Combine(levels.Path, "up.png");
        var game = Task.Run(() => SplitrunProcess.Run(levels.Path, [
            "play", "--levels", levels.Path, "--level", "1", "--settings", Path.Combine(levels.Path, "settings.json"),
            "--watch", "--input", "0.5 start", "--frames", "540", "--screenshot-at", $"1:{up}", "--screenshot-at", $"8.5:{shot}", "--report", report,
        ], display: screen.Name));

        // Changed once the level plays, however long a loaded machine took to start the game.
        Assert.True(SplitrunProcess.WaitFor(up), "the game did not reach 1 s");
        var wider = JsonNode.Parse(shipped)!;
        wider["width"] = 9;
        File.WriteAllText(file, wider.ToJsonString());
        Thread.Sleep(2000);
        File.WriteAllText(file, "{ \"name\": \"half a level\", \"path\": [");

        var r = game.GetAwaiter().GetResult();
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains($"{file}: changed: the level starts again, with its --input script", r.Stderr);
        // The script played again on the reloaded level: its START came twice, without a hand on the window.
        var starts = JsonNode.Parse(File.ReadAllText(report))!["events"]!.AsArray().Count(e => (string?)e!["type"] == "start");
        Assert.Equal(2, starts);
        Assert.Contains($"{file}: not valid JSON", r.Stderr);
        Assert.Contains("the last good level plays on", r.Stderr);
        // The checker's line shows along the foot of the game, in its red band.
        var picture = Picture.Load(shot);
        var foot = picture[picture.Width / 2, picture.Height - 4];
        Assert.True(foot.R > 150 && foot.G < 80 && foot.B < 80, $"the foot of the window is {foot}");
    }
}
