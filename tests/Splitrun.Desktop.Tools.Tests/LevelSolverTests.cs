using Splitrun.Engine.Services;
using Splitrun.Game.Levels;
using Splitrun.Game.Sim;
using Splitrun.Game.Solver;

namespace Splitrun.Desktop.Tools.Tests;

/// <summary>
/// What the solver's tests share: the pool, the levels it has never seen, a sim, a script with one swipe moved.
/// The tests come in several classes, which run side by side.
/// </summary>
public abstract class SolverTests(SolverPool fixture) : IClassFixture<SolverPool>
{
    protected static readonly string Unseen = Path.Combine(AppContext.BaseDirectory, "UnseenLevels");

    protected static SimSummary Sim(string levels, int level, string script) => InProcess.Sim(levels, level, script);

    protected static string Moved(SolveResult result, SolvedSwipe swipe, double to) =>
        string.Join('\n', result.Script().Split('\n').Select(l => l.StartsWith($"{swipe.Time:0.00} swipe", StringComparison.Ordinal) ? $"{to:0.00} swipe {swipe.Direction}" : l));

    protected SolveResult Solve(string file) => new LevelSolver(LevelFileReader.Read(file), fixture.Pool).Solve();
}

/// <summary>The solver finds winning scripts for the shipped levels, each swipe within the window where it wins.</summary>
public class LevelSolverTests(SolverPool fixture) : SolverTests(fixture)
{
    public static TheoryData<int> Shipped => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Shipped))]
    public void EveryShippedLevelIsSolvedByAScriptTheSimWinsWith(int level)
    {
        var dir = LevelFolder.ShippedDirectory();

        var result = Solve(Path.Combine(dir, LevelFiles.FileName(level)));

        Assert.True(result.Solved, result.Statement);
        var summary = Sim(dir, level, result.Script());
        Assert.Equal("success", summary.Outcome);
        Assert.Equal(result.Swipes.Count, summary.Events.Count(e => e.Type == PlayEvent.SwipeType));
        // The tightest swipe still wins at both ends of its window.
        var t = result.Tightest!;
        Assert.InRange(t.Time, t.Earliest, t.Latest);
        Assert.Equal("success", Sim(dir, level, Moved(result, t, t.Earliest)).Outcome);
        Assert.Equal("success", Sim(dir, level, Moved(result, t, t.Latest)).Outcome);
    }

}

/// <summary>Levels that try the search: ones its trials misjudge, ones it has never seen, and a level's every window end.</summary>
public class LevelSolverSearchTests(SolverPool fixture) : SolverTests(fixture)
{
    [Theory]
    // A fan with a roller 9 past it: the trials' fresh minis all die at the roller; the real crowd does not.
    [InlineData(41)]
    // Rollers and spikes 6 apart at speed 10: each swipe comes while the crowd is still on the obstacle before,
    // which may cost a stickman there and still win.
    [InlineData(44)]
    public void ALevelTheTrialsMisjudgeIsWon(int level)
    {
        var dir = LevelFolder.ShippedDirectory();

        var result = Solve(Path.Combine(dir, LevelFiles.FileName(level)));

        Assert.True(result.Solved, result.Statement);
        Assert.Equal("success", Sim(dir, level, result.Script()).Outcome);
    }

    [Theory]
    [InlineData(1, "Switchback")]
    [InlineData(2, "Sprint")]
    [InlineData(3, "Bends")]
    // Spikes 14 along at speed 10: four swipes as quick as a script makes them.
    [InlineData(6, "Quick start")]
    public void ALevelNeverSeenBeforeIsSolved(int level, string name)
    {
        var result = Solve(Path.Combine(Unseen, LevelFiles.FileName(level)));

        Assert.True(result.Solved, result.Statement);
        Assert.StartsWith($"# {name}: a winning run ({result.Swipes.Count} swipes", result.Script());
        Assert.Equal("success", Sim(Unseen, level, result.Script()).Outcome);
        Assert.All(result.Swipes, s => Assert.InRange(s.Time, s.Earliest, s.Latest));
        Assert.Equal(result.Swipes.Select(s => s.Time).Order(), result.Swipes.Select(s => s.Time));
    }

    [Theory]
    [InlineData(2)]
    // The later swipes win though the crowd leaves the group after them as another formation than in the
    // winning run (the last one from 11.26 to 15.25, not only at 13.24 to 13.26).
    [InlineData(4)]
    public void EveryWindowEndOfALevelWinsAndAFramePastItLoses(int level)
    {
        var dir = LevelFolder.ShippedDirectory();
        var result = Solve(Path.Combine(dir, LevelFiles.FileName(level)));
        var swipes = result.Swipes;

        int bounded = 0;
        for (int j = 0; j < swipes.Count; j++)
        {
            var s = swipes[j];
            Assert.Equal("success", Sim(dir, level, Moved(result, s, s.Earliest)).Outcome);
            Assert.Equal("success", Sim(dir, level, Moved(result, s, s.Latest)).Outcome);
            // Short of the cap and of its neighbours, the level bounds a window: the next frame out loses.
            double from = Math.Max(j > 0 ? swipes[j - 1].Time + LevelSolver.Drag + LevelSolver.Frame : LevelSolver.StartAt, s.Time - LevelSolver.WindowCap);
            double to = Math.Min(j + 1 < swipes.Count ? swipes[j + 1].Time - LevelSolver.Drag - LevelSolver.Frame : s.Time + LevelSolver.WindowCap, s.Time + LevelSolver.WindowCap);
            foreach (var past in new[] { s.Earliest - 0.01, s.Latest + 0.01 })
            {
                if (past < from + LevelSolver.Frame || past > to - LevelSolver.Frame) continue;
                bounded++;
                Assert.True(Sim(dir, level, Moved(result, s, past)).Outcome == "fail", $"the swipe at {s.Time:0.00} (window {s.Earliest:0.00} to {s.Latest:0.00}) wins at {past:0.00} too");
            }
        }

        // Some swipe is bounded by the level, not only by its neighbours, so the window is exact to a frame.
        Assert.True(bounded > 0, "no window ends short of its cap and neighbours");
    }

}

/// <summary>The solve and check commands say so when no script wins a level, and which of a folder's levels lost.</summary>
public class LevelSolverCommandTests(SolverPool fixture) : SolverTests(fixture)
{
    [Fact]
    public void ALevelNoTryWinsSaysWhatWasSearchedPrintsTheBestTryAndExitsOne()
    {
        var file = Path.Combine(Unseen, LevelFiles.FileName(4));

        var run = CliRun.Of("levels", "solve", file, "--workers", "4", "--tries", "60");

        Assert.Equal(1, run.Code);
        var line = Assert.Single(run.ErrLines);
        Assert.StartsWith($"{file}: no winning script found for \"Hot spikes\": ", line);
        // Lava from 40 to 60 with spikes at 52 inside it: a giant cannot split on lava, minis burn there.
        Assert.Contains("none got past item 1 (lava at 40) and item 2 (spike at 52), met as ", line);
        // Played in the level itself, not only in the trials, before the solver says so.
        Assert.Contains("(played there in every formation with the 12 stickmen the tries brought, each lost the level)", line);
        Assert.DoesNotContain("cannot be won", line);
        // The budget holds, give or take the last round of repairs played at once.
        var tries = int.Parse(System.Text.RegularExpressions.Regex.Match(line, @": (\d+) tries of the game").Groups[1].Value);
        Assert.InRange(tries, 1, 60 + 20);
        // The furthest try comes as a script the sim plays to the same end.
        var best = run.Out[run.Out.IndexOf("# Hot spikes: the try that got furthest", StringComparison.Ordinal)..];
        Assert.Contains("then the level was lost at item", best);
        var sim = InProcess.Sim(Unseen, 4, best);
        Assert.Equal("fail", sim.Outcome);
    }

    [Fact]
    public void OnlyALevelWhoseFirstObstaclesLoseInEveryFormationIsCalledUnwinnable()
    {
        var file = Path.Combine(Unseen, LevelFiles.FileName(5));

        var run = CliRun.Of("levels", "solve", file, "--workers", "4");

        Assert.Equal(1, run.Code);
        var line = Assert.Single(run.ErrLines);
        Assert.StartsWith($"{file}: \"Crushers\" cannot be won: the game played item 0 (spike at 30), item 1 (roller at 31.5)", line);
        Assert.Contains("with the 12 stickmen the crowd starts with in each of the five formations", line);
        Assert.DoesNotContain("the try that got furthest", run.Out);
    }

    [Fact]
    public void CheckWithSolveFailsALevelNoScriptWins()
    {
        using var folder = LevelFolder.Empty();
        File.Copy(Path.Combine(Unseen, LevelFiles.FileName(3)), Path.Combine(folder.Path, LevelFiles.FileName(1)));
        File.Copy(Path.Combine(Unseen, LevelFiles.FileName(5)), Path.Combine(folder.Path, LevelFiles.FileName(2)));
        Assert.Equal(0, CliRun.Of("levels", "check", folder.Path).Code);

        var run = CliRun.Of("levels", "check", folder.Path, "--solve");

        Assert.Equal(2, run.Code);
        var line = Assert.Single(run.ErrLines);
        Assert.StartsWith(Path.Combine(folder.Path, LevelFiles.FileName(2)) + ": \"Crushers\" cannot be won: ", line);
        File.Delete(Path.Combine(folder.Path, LevelFiles.FileName(2)));
        var solvable = CliRun.Of("levels", "check", folder.Path, "--solve");
        Assert.Equal(0, solvable.Code);
        Assert.Contains("1 level files, all playable, each won by a script the solver found", solvable.Out);
    }

    [Fact]
    public void ADirectorySolvesEveryLevelOfItsLoopAndSaysWhichLost()
    {
        var run = CliRun.Of("levels", "solve", Unseen);

        Assert.Equal(1, run.Code);
        Assert.Equal(6, run.ErrLines.Length);
        Assert.Equal(4, run.ErrLines.Count(l => l.Contains(": solved in ")));
        foreach (var n in new[] { 1, 2, 3, 6 })
            Assert.Contains($"# {Path.Combine(Unseen, LevelFiles.FileName(n))}\n# ", run.Out);
    }
}

/// <summary>Levels the checker accepts that the solver once could not take: long ones, and names that hold script syntax.</summary>
public class LevelSolverEdgeTests(SolverPool fixture) : IClassFixture<SolverPool>
{
    private static string Level(string name, float length, float finish, string items) => $$"""
        { "name": {{System.Text.Json.JsonSerializer.Serialize(name)}}, "width": 6,
          "path": [ {"x": 0, "y": 0, "z": 0}, {"x": 0, "y": 0, "z": {{length}}} ],
          "crowd": { "startMinis": 10, "speed": 6, "spawnPoints": [ {"x": 0, "y": 0, "z": -0.55} ] },
          "items": [ {{items}}{"kind": "finish", "at": {{finish}}} ] }
        """;

    private static string Minis(int n, int count, float from, float step) =>
        string.Concat(Enumerable.Range(0, n).Select(i => $$"""{"kind": "mini", "at": {{from + i * step}}, "count": {{count}}}, """));

    public static TheoryData<string, string> Long => new()
    {
        // 1,300 units at speed 6 take 217 s: longer than any fixed cap a try once had.
        { "a straight road", Level("Long road", 1400, 1300, "") },
        { "twenty rows of fifty minis", Level("Gathering", 1400, 1300, Minis(20, 50, 20, 60)) },
        { "a spike at the end of the long road", Level("Long spike", 1400, 1300, """{"kind": "spike", "at": 1250}, """) },
    };

    [Theory]
    [MemberData(nameof(Long))]
    public void ALongLevelIsSolvedAndItsScriptWinsInTheSim(string what, string json)
    {
        using var folder = LevelFolder.Empty();
        var file = folder.Write(LevelFiles.FileName(1), json);
        Assert.Equal(0, CliRun.Of("levels", "check", folder.Path).Code);

        var result = new LevelSolver(LevelFileReader.Read(file), fixture.Pool).Solve();

        Assert.True(result.Solved, $"{what}: {result.Statement}");
        var summary = InProcess.Sim(folder.Path, 1, result.Script(), maxTime: 400);
        Assert.Equal("success", summary.Outcome);
    }

    [Fact]
    public void WhatStandsWithinAFansLiftIsMetOnTheGround()
    {
        using var folder = LevelFolder.Empty();
        // A roller 4 past the fan: minis die there before the lift (1.35 s, 8.1 units on at speed 6), giants
        // roll over it and the fan; the spike after wants minis again.
        var over = folder.Write(LevelFiles.FileName(1), Level("Late lift", 85, 70, """{"kind": "fan", "at": 30}, {"kind": "roller", "at": 34}, {"kind": "spike", "at": 55}, """));
        // Spikes just before the fan want minis, and the roller after it takes them all.
        var trap = folder.Write(LevelFiles.FileName(2), Level("Trap", 85, 70, """{"kind": "spike", "at": 29}, {"kind": "fan", "at": 30}, {"kind": "roller", "at": 34}, """));
        Assert.Equal(0, CliRun.Of("levels", "check", folder.Path).Code);

        var won = new LevelSolver(LevelFileReader.Read(over), fixture.Pool).Solve();
        var lost = new LevelSolver(LevelFileReader.Read(trap), fixture.Pool).Solve();

        Assert.True(won.Solved, won.Statement);
        Assert.Equal("success", InProcess.Sim(folder.Path, 1, won.Script()).Outcome);
        Assert.False(lost.Solved);
        Assert.True(lost.Proven);
        Assert.Contains("\"Trap\" cannot be won: the game played item 0 (spike at 29), item 1 (fan at 30) and item 2 (roller at 34)", lost.Statement);
        Assert.Contains("the fan lifts the crowd 1.35 s after its first mini steps on it, 8.1 units on at speed 6: what stands there is met on the ground", lost.Statement);
        Assert.DoesNotContain("yet none reached the finish", lost.Statement);
    }

    [Fact]
    public void AWindowStopsWhereSwipesAreLockedThoughASwipeBeyondTheLockWinsToo()
    {
        using var folder = LevelFolder.Empty();
        // Giants cross the lava at 30 to 36 losing one stickman whatever their size; the spike at 50 wants
        // minis. A split wins before the lava and after it, not on it, where the swipe is lost.
        var file = folder.Write(LevelFiles.FileName(1), Level("Lava window", 80, 65, """{"kind": "lava", "at": 30, "length": 6}, {"kind": "spike", "at": 50}, """));
        string? Run(string script) => InProcess.Sim(folder.Path, 1, script).Outcome;
        string Moved(SolveResult r, SolvedSwipe swipe, double to) =>
            string.Join('\n', r.Script().Split('\n').Select(l => l.StartsWith($"{swipe.Time:0.00} swipe", StringComparison.Ordinal) ? $"{to:0.00} swipe {swipe.Direction}" : l));

        var result = new LevelSolver(LevelFileReader.Read(file), fixture.Pool).Solve();

        Assert.True(result.Solved, result.Statement);
        // The crowd's middle halfway over the lava.
        double onLava = 0.5 + 1 / 60.0 + 33 / 6.0;
        Assert.All(result.Swipes, s => Assert.False(s.Earliest <= onLava && onLava <= s.Latest, $"{s.Time}: {s.Earliest} to {s.Latest}"));
        // The split just after the lava: lost on it, won again before it.
        var after = result.Swipes.Single(s => s.Earliest > onLava && s.Earliest < onLava + 1);
        Assert.Equal("fail", Run(Moved(result, after, onLava)));
        Assert.Equal("success", Run(Moved(result, after, 0.5 + 1 / 60.0 + 26 / 6.0)));
        // Its window starts on the first frame after the lock that wins: a frame before it is lost.
        Assert.Equal("success", Run(Moved(result, after, after.Earliest)));
        Assert.Equal("fail", Run(Moved(result, after, after.Earliest - 1 / 60.0)));
    }

    [Fact]
    public void AWindowHoldsOnlyTimesThatWinThoughTheSplitMayLandOnAnObstacleInBetween()
    {
        using var folder = LevelFolder.Empty();
        // A narrow spike by the edge at 20 that neither the minis nor the six giants touch, but the six
        // giants stretching as they split do; the spike at 40 wants minis. The last split wins before the
        // edge spike and after it, not while the crowd passes it: the winning times have a hole.
        var file = folder.Write(LevelFiles.FileName(1), Level("Split on spike", 80, 60, """{"kind": "spike", "at": 20, "x": 2, "width": 1}, {"kind": "spike", "at": 40}, """));
        string? Run(string script) => InProcess.Sim(folder.Path, 1, script).Outcome;
        string Moved(SolveResult r, SolvedSwipe swipe, double to) =>
            string.Join('\n', r.Script().Split('\n').Select(l => l.StartsWith($"{swipe.Time:0.00} swipe", StringComparison.Ordinal) ? $"{to:0.00} swipe {swipe.Direction}" : l));

        var result = new LevelSolver(LevelFileReader.Read(file), fixture.Pool).Solve();

        Assert.True(result.Solved, result.Statement);
        foreach (var s in result.Swipes)
        {
            for (double t = s.Earliest; t <= s.Latest + 1e-9; t = Math.Round(t + 0.05, 2))
                Assert.True(Run(Moved(result, s, t)) == "success", $"the swipe at {s.Time:0.00} (window {s.Earliest:0.00} to {s.Latest:0.00}) loses at {t:0.00}");
            Assert.Equal("success", Run(Moved(result, s, s.Latest)));
        }
    }

    [Fact]
    public void AQuickLadderOfLavaAndSpikesIsWonWithBurstsAKeyboardMakes()
    {
        // Three stickmen: only the one giant keeps afloat on lava, only minis pass spikes, 7 apart at speed 6;
        // each rung takes four swipes, the splits a tenth of a second apart.
        var dir = Repository.File("tests", "fixtures", "quick-ladder");

        var result = new LevelSolver(LevelFileReader.Read(Path.Combine(dir, LevelFiles.FileName(1))), fixture.Pool).Solve();

        Assert.True(result.Solved, result.Statement);
        Assert.Equal(20, result.Swipes.Count);
        var gaps = result.Swipes.Zip(result.Swipes.Skip(1), (a, b) => Math.Round(b.Time - a.Time, 2)).ToList();
        Assert.Equal(0.1, gaps.Min());
        Assert.Equal("success", InProcess.Sim(dir, 1, result.Script()).Outcome);
    }

    [Fact]
    public void TheLevelAtEveryLimitIsAcceptedAndWonByItsOwnScript()
    {
        // The fixture the solver's budgets are measured on (`levels solve tests/fixtures/every-limit`): it holds
        // every documented limit at once and needs swipes: spikes only minis pass, rollers and water only giants,
        // lava only the single giant, 1,000 loose minis in the last gates, five fans to fly from.
        var dir = Repository.File("tests", "fixtures", "every-limit");
        var level = LevelFileReader.Read(Path.Combine(dir, LevelFiles.FileName(1)));

        Assert.Equal(LevelFormat.MaxItems, level.Items.Count);
        Assert.Equal(LevelFormat.MaxPathPoints, level.Path.Count);
        Assert.Equal(LevelFormat.MaxLooseMinis, level.Items.Where(i => i.Kind == LevelItemKind.Mini).Sum(i => i.Count));
        Assert.Equal(LevelFormat.MaxFans, level.Items.Count(i => i.Kind == LevelItemKind.Fan));
        Assert.Equal(LevelFormat.MaxRoadWidth, level.RoadWidth);
        Assert.Equal(LevelFormat.MaxStartMinis, level.Crowd.StartMinis);
        Assert.Equal(LevelFormat.MaxSpawnPoints, level.Crowd.SpawnPoints.Count);
        var script = File.ReadAllText(Path.Combine(dir, "level-1.txt"));
        var won = InProcess.Sim(dir, 1, script, maxTime: 180);
        Assert.Equal("success", won.Outcome);
        // Not without its swipes: the giant the crowd starts as meets spikes first.
        Assert.Equal("fail", InProcess.Sim(dir, 1, "0.5 start", maxTime: 180).Outcome);
    }

    [Fact]
    public void FansSixApartAreTriedInALevelTheGameAccepts()
    {
        using var folder = LevelFolder.Empty();
        // Both fans fall in one group: its trial's finish once lay past the first fan's landing, not the last's,
        // and the game refused the trial (the solver crashed).
        var file = folder.Write(LevelFiles.FileName(1), Level("Two fans", 90, 72, """{"kind": "spike", "at": 20}, {"kind": "fan", "at": 40}, {"kind": "fan", "at": 46}, """));

        var result = new LevelSolver(LevelFileReader.Read(file), fixture.Pool).Solve();

        Assert.True(result.Solved, result.Statement);
        Assert.Equal("success", InProcess.Sim(folder.Path, 1, result.Script()).Outcome);
    }

    [Fact]
    public void ASwipeThatChangesNothingIsNotMade()
    {
        using var folder = LevelFolder.Empty();
        // A narrow row of spikes at the road's edge that the centred giant never touches: no split for it.
        var file = folder.Write(LevelFiles.FileName(1), Level("Edge spikes", 80, 60, """{"kind": "spike", "at": 30, "x": 2.5, "width": 1}, """));

        var result = new LevelSolver(LevelFileReader.Read(file), fixture.Pool).Solve();

        Assert.True(result.Solved, result.Statement);
        Assert.Empty(result.Swipes);
    }

    [Fact]
    public void TheTimelineSaysWhenTheFrontReachesEachItemAndWhatEachFormationMeetsThere()
    {
        using var folder = LevelFolder.Empty();
        folder.Write(LevelFiles.FileName(1), Level("Timeline", 90, 70, """{"kind": "spike", "at": 30}, {"kind": "mini", "at": 40, "count": 3}, {"kind": "roller", "at": 50}, """));

        var run = CliRun.Of("levels", "check", folder.Path, "--timeline");

        Assert.Equal(0, run.Code);
        var lines = run.Out.Split('\n');
        // Speed 6, start pressed at 0.5 s, the front 0.568 ahead of a middle that moves from the next frame.
        double At(float d) => 0.5 + 1 / 60.0 + (d - 0.568) / 6;
        Assert.Contains(lines, l => l.Trim() == $"item 0 (spike at 30): {At(30):0.00} s; passes: minis; loses the level: one giant, two giants, four giants, six giants");
        Assert.Contains(lines, l => l.Trim() == $"item 1 (mini at 40 (3 in a line)): {At(40):0.00} s; every formation gathers them");
        Assert.Contains(lines, l => l.Trim().StartsWith($"item 2 (roller at 50): {At(50):0.00} s; passes: one giant, two giants, four giants, six giants; loses the level: minis", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Trim() == $"item 3 (finish at 70): {At(70):0.00} s; reaching it wins");
        Assert.EndsWith("1 level files, all playable\n", run.Out);
    }

    [Fact]
    public void ALevelNameHoldingScriptSyntaxStaysInTheHeadingAndTheScriptReadsBack()
    {
        using var folder = LevelFolder.Empty();
        // As long a name as the start screen holds.
        var name = "a; 2 swipe left # m";
        folder.Write(LevelFiles.FileName(1), Level(name, 70, 55, """{"kind": "spike", "at": 30}, """));

        var solved = CliRun.Of("levels", "solve", Path.Combine(folder.Path, LevelFiles.FileName(1)));

        Assert.Equal(0, solved.Code);
        Assert.StartsWith($"# {name}: a winning run", solved.Out);
        var script = folder.Write("solution.txt", solved.Out);
        var sim = InProcess.Play(() => CliRun.Of("sim", "--levels", folder.Path, "--level", "1", "--input", script));
        Assert.Equal(0, sim.Code);
        Assert.Contains("success", sim.Out);
        // The heading's own swipe is text: the run swipes as often as the script has swipe lines.
        var swipeLines = solved.Out.Split('\n').Count(l => l.Contains(" swipe ") && !l.StartsWith('#'));
        Assert.Equal(swipeLines, System.Text.RegularExpressions.Regex.Matches(sim.Out, "\"type\": \"swipe\"").Count);
    }
}

/// <summary>`--tries N` bounds the search of a level the solver cannot win.</summary>
public class LevelSolverBudgetTests
{
    [Fact]
    public void TriesSetsTheSearchsBudget()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "UnseenLevels", LevelFiles.FileName(4));

        var run = CliRun.Of("levels", "solve", file, "--workers", "4", "--tries", "30");

        Assert.Equal(1, run.Code);
        var tries = int.Parse(System.Text.RegularExpressions.Regex.Match(run.Err, @": (\d+) tries of the game").Groups[1].Value);
        // The last round of repairs is played at once, so the count may pass the budget by that round.
        Assert.InRange(tries, 1, 30 + 20);
        Assert.Contains("--tries N", CliRun.Of("levels", "solve", "--help").Out);
    }
}
