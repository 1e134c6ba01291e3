using Splitrun.Engine.Services;
using Splitrun.Game.Levels;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;
using Splitrun.Game.Solver;

namespace Splitrun.Desktop.Tools.Tests;

/// <summary>
/// A warm worker plays a try as a fresh process would, whatever it played before: other levels, the same
/// level's tries (kept as snapshots), or another level under the same file name.
/// </summary>
public class TrialWorkerTests
{
    private static string Shipped(int n) => Path.Combine(LevelFolder.ShippedDirectory(), LevelFiles.FileName(n));

    private static string Solution(int n) => File.ReadAllText(Path.Combine(LevelFolder.ShippedDirectory(), "solutions", $"level-{n}.txt"));

    private static string Outcome(TrialResult r) => $"won {r.Won} at {r.Time} s, distance {r.Distance}, crowd {r.CrowdSize}";

    // A try that loses partway: the first swipes of the level's solution, none after.
    private static string Cut(int n, int swipes) =>
        string.Join('\n', Solution(n).Split('\n').Where(l => !l.Contains(" swipe ")).Concat(Solution(n).Split('\n').Where(l => l.Contains(" swipe ")).Take(swipes)));

    /// <summary>
    /// A try leaves out what only the picture needs (the view fitting the crowd, and every step that only poses
    /// what is drawn: clouds, buoys, flags, pools, rollers' drums, the counter, pop-ups and the level bar): a
    /// level played so must go as it goes watched, as the window and the sim play it, won or lost.
    /// </summary>
    [Theory]
    [InlineData(10, 99)]
    [InlineData(10, 9)]
    [InlineData(4, 3)]
    [InlineData(8, 99)]
    [InlineData(45, 99)]
    [InlineData(45, 8)]
    public void ALevelPlaysTheSameWhenNobodyWatchesIt(int n, int swipes) => InProcess.Play(() =>
    {
        var level = LevelFileReader.Read(Shipped(n));
        var script = Cut(n, swipes);
        SimSummary Play(bool watched) => FrameRunner.Run(
            new GameSession(new GameOptions
            {
                Level = level,
                Scene = new MainSceneValues { Level = 1, FrameCrowd = watched },
                Host = new HostServices { Log = new MemoryLog() },
                Recorder = new PlayRecorder(),
                Watched = watched,
            }),
            new SimOptions { Script = InputScript.Parse(script), Dt = TrialRunner.Dt, MaxTime = 120 });

        var seen = Play(true);
        var unseen = Play(false);

        Assert.NotEmpty(seen.Outcomes);
        Assert.Equal(seen.Outcomes, unseen.Outcomes);
        Assert.Equal((seen.Distance, seen.CrowdSize, seen.Formation, seen.Frames), (unseen.Distance, unseen.CrowdSize, unseen.Formation, unseen.Frames));
        Assert.Equal(seen.Events, unseen.Events);
    });

    // The warm worker plays in this process.
    [Fact]
    public void ATryPlaysTheSameAfterOtherLevelsAsInAFreshProcess() => InProcess.Play(() =>
    {
        var tries = new[] { (3, Solution(3)), (3, Cut(3, 4)), (9, Solution(9)), (9, Cut(9, 10)) };
        string[] fresh;
        using (var process = new ProcessTrialWorker())
            fresh = tries.Select(t => Outcome(process.Run(new TrialRequest { LevelFile = Shipped(t.Item1), Script = t.Item2 }).Result)).ToArray();

        // One warm worker: each try after the others, then after more levels than it keeps, and again.
        var worker = new TrialPool.LocalWorker();
        foreach (int other in new[] { 1, 5, 7, 2, 10 })
        {
            worker.Run(new TrialRequest { LevelFile = Shipped(other), Script = Solution(other) });
            for (int i = 0; i < tries.Length; i++)
            {
                var (n, script) = tries[i];
                Assert.Equal(fresh[i], Outcome(worker.Run(new TrialRequest { LevelFile = Shipped(n), Script = script }).Result));
            }
        }
    });

    [Fact]
    public void AnotherLevelWrittenUnderTheSameNameIsPlayedAsItselfEvenAtTheSameFileTime() => InProcess.Play(() =>
    {
        using var folder = LevelFolder.Empty();
        var file = Path.Combine(folder.Path, LevelFiles.FileName(1));
        var request = new TrialRequest { LevelFile = file, Script = Solution(1) };
        File.Copy(Shipped(1), file);
        var written = File.GetLastWriteTimeUtc(file);
        var worker = new TrialPool.LocalWorker();
        Assert.True(worker.Run(request).Result.Won);

        // A level the first level's script loses, under the same name and with the same time stamp (a
        // coarse clock, or a copy that keeps times).
        File.Copy(Shipped(8), file, overwrite: true);
        File.SetLastWriteTimeUtc(file, written);

        using var process = new ProcessTrialWorker();
        var expected = Outcome(process.Run(request).Result);
        Assert.DoesNotContain("won True", expected);
        Assert.Equal(expected, Outcome(worker.Run(request).Result));
    });
}
