using Splitrun.Game.Levels;
using Splitrun.Game.Solver;

namespace Splitrun.Game.Tests.Solver;

/// <summary>A try started from a snapshot of an earlier one plays exactly as the same try from the start.</summary>
public class TrialRunnerTests
{
    private static double TimeOf(string line) => double.Parse(line.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

    // The script with one swipe moved; lines that are not timed actions (a comment, the level's name) stay first.
    private static string Moved(string script, int swipe, double by)
    {
        var all = script.Split('\n').Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        var head = all.Where(l => !char.IsDigit(l[0])).ToList();
        var lines = all.Where(l => char.IsDigit(l[0])).ToList();
        var swipes = lines.Select((l, i) => (l, i)).Where(x => x.l.Contains(" swipe ")).ToList();
        var (line, index) = swipes[(swipe + swipes.Count) % swipes.Count];
        lines[index] = $"{TimeOf(line) + by:0.00} {line.Split(' ', 2)[1]}";
        return string.Join('\n', head.Concat(lines.OrderBy(TimeOf)));
    }

    private static void AssertSame(TrialResult expected, TrialResult actual, string what)
    {
        Assert.True(expected.Won == actual.Won, $"{what}: won {expected.Won} / {actual.Won}");
        Assert.True(expected.Time == actual.Time && expected.Distance == actual.Distance && expected.CrowdSize == actual.CrowdSize,
            $"{what}: ended at {expected.Time} s, {expected.Distance}, crowd {expected.CrowdSize} / {actual.Time} s, {actual.Distance}, crowd {actual.CrowdSize}");
        Assert.Equal(expected.FailedCheck, actual.FailedCheck);
        Assert.Equal(expected.Reached, actual.Reached);
        Assert.Equal(expected.Samples, actual.Samples);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(10)]
    public void TriesResumedFromSnapshotsEndAsTriesFromTheStart(int n)
    {
        var dir = LevelFolder.ShippedDirectory();
        var level = LevelFileReader.Read(Path.Combine(dir, LevelFiles.FileName(n)));
        var solution = File.ReadAllText(Path.Combine(dir, "solutions", $"level-{n}.txt"));
        var resuming = new TrialRunner(level);
        var fresh = new TrialRunner(level) { Snapshots = false };
        var checks = new List<TrialCheck> { new(30, -1, true), new(60), new(90, 4), new(120, -1, true) };

        // A snapshot is kept where a second try comes by.
        var scripts = new List<string> { solution, solution };
        for (int k = 0; k < 12; k++) scripts.Add(Moved(solution, k * 3, k % 2 == 0 ? 0.4 : -0.25));
        scripts.Add(solution);
        foreach (var (script, i) in scripts.Select((s, i) => (s, i)))
        {
            var request = new TrialRequest { Script = script, Sample = true, Checks = i % 3 == 1 ? checks : [] };
            AssertSame(fresh.Run(request), resuming.Run(request), $"level {n}, try {i}");
        }

        Assert.True(resuming.Resumed >= scripts.Count / 2, $"{resuming.Resumed} tries resumed");

        // A try that differs from the last only in its last swipe steps little more than what follows that swipe.
        long before = resuming.Frames, full = fresh.Frames;
        var last = Moved(solution, -1, 0.1);
        AssertSame(fresh.Run(new TrialRequest { Script = last }), resuming.Run(new TrialRequest { Script = last }), $"level {n}, the last swipe moved");
        long stepped = resuming.Frames - before, whole = fresh.Frames - full;
        var lastSwipe = TimeOf(last.Split('\n').Last(l => l.Contains(" swipe ")));
        double after = whole - (lastSwipe - 3.5) * 60;
        Assert.True(stepped <= after, $"{stepped} frames stepped from a snapshot, {whole} from the start, {after:0} after the last swipe's snapshot");
    }

    [Fact]
    public void ATryKeepsNoSnapshotFromTheTimeItIsToldAndSaysWhichItKeeps()
    {
        var dir = LevelFolder.ShippedDirectory();
        var level = LevelFileReader.Read(Path.Combine(dir, LevelFiles.FileName(4)));
        var solution = File.ReadAllText(Path.Combine(dir, "solutions", "level-4.txt"));
        var moved = Moved(solution, -1, 0.3);
        var runner = new TrialRunner(level);

        runner.Run(new TrialRequest { Script = solution });
        runner.Run(new TrialRequest { Script = solution, SaveBefore = 9 });

        Assert.NotEmpty(runner.Held);
        Assert.All(runner.Held, h => Assert.True(h.T < 9, $"a snapshot at {h.T}"));

        // Kept along the whole try without a bound: a third pass keeps the later ones too.
        runner.Run(new TrialRequest { Script = solution });
        Assert.Contains(runner.Held, h => h.T > 9);
        // What a pool sees of each: the actions played by then, hashed the same as a script parsed anywhere.
        var actions = Splitrun.Game.Sim.InputScript.Parse(solution).Actions;
        Assert.All(runner.Held, h =>
        {
            Assert.Equal(actions.Count(a => a.Time <= h.T), h.Played);
            Assert.Equal(HeldSnapshot.HashOf(actions, h.Played), h.Hash);
        });
        Assert.NotEqual(HeldSnapshot.HashOf(Splitrun.Game.Sim.InputScript.Parse(moved).Actions, actions.Count), HeldSnapshot.HashOf(actions, actions.Count));

        // Room for one snapshot of the world only: a try bounded so keeps the last it passes before its bound,
        // and takes no other on the way, each of which would push out the one before.
        var tight = new TrialRunner(level) { SnapshotBudget = 1 };
        for (int i = 0; i < 3; i++) tight.Run(new TrialRequest { Script = solution });
        // The last swipe moved: the snapshot the tries left at their end is not one it may start from.
        int taken = tight.SnapshotsTaken;
        var bounded = tight.Run(new TrialRequest { Script = moved, SaveBefore = 14 });
        Assert.Equal(taken + 1, tight.SnapshotsTaken);
        var kept = Assert.Single(tight.Held);
        Assert.InRange(kept.T, 14 - tight.SnapshotEvery, 14);
        AssertSame(runner.Run(new TrialRequest { Script = moved }), bounded, "bounded");
    }
}
