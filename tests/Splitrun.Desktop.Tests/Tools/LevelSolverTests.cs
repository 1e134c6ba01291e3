/*
 * Has the solver search shipped levels, levels from the test folder and levels built here as JSON,
 * and plays the scripts it finds in the simulator. A level goes from LevelFileReader to
 * LevelSolver, which has a TrialPool for its trials, and comes back as a SolveResult; FrameRunner
 * then plays the result's script, so a win does not rest on the solver's word. Other tests go
 * through the command line with CliRun and judge exit codes and output. xUnit makes one SolverPool
 * for each class that takes it as a class fixture and disposes it after that class's last test.
 */
using Splitrun.Desktop.Tools;
using Splitrun.Engine.Services;
using Splitrun.Game.Levels;
using Splitrun.Game.Sim;
using Splitrun.Game.Solver;

namespace Splitrun.Desktop.Tests.Tools;

/// <summary>One pool of warm worker processes for every solver test.</summary>
public sealed class SolverPool : IDisposable
{
    public TrialPool Pool { get; } = ProcessTrialWorker.Pool();

    public void Dispose() => Pool.Dispose();
}

/// <summary>The solver finds winning scripts for the shipped levels and for levels it has never seen, and says so when none wins.</summary>
public class LevelSolverTests(SolverPool fixture) : IClassFixture<SolverPool>
{
    /// <summary>
    /// Read from the build's output folder, so a new level file has to be copied there before a
    /// test can find it.
    /// </summary>
    private static readonly string Unseen = Path.Combine(AppContext.BaseDirectory, "Tools", "UnseenLevels");

    private static SimSummary Sim(string levels, int level, string script) =>
        FrameRunner.Run(new SimOptions { Level = level, Script = InputScript.Parse(script), LevelsDirectory = levels }, new MemoryLog());

    /// <summary>
    /// Gives the script with one swipe moved to another time. The line is found by its time to two
    /// decimals: a swipe at 3.2 is the line starting "3.20 swipe", and moved to 3.45 it starts
    /// "3.45 swipe". The line keeps its place in the text, and without a match the script comes
    /// back unchanged.
    /// </summary>
    private static string Moved(SolveResult result, SolvedSwipe swipe, double to) =>
        string.Join('\n', result.Script().Split('\n').Select(l => l.StartsWith($"{swipe.Time:0.00} swipe", StringComparison.Ordinal) ? $"{to:0.00} swipe {swipe.Direction}" : l));

    private SolveResult Solve(string file) => new LevelSolver(LevelFileReader.Read(file), fixture.Pool).Solve();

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
        // A swipe that the game did not carry out would leave the two counts apart, even if the
        // run were won without it.
        Assert.Equal(result.Swipes.Count, summary.Events.Count(e => e.Type == PlayEvent.SwipeType));
        // The tightest swipe still wins at both ends of its window.
        var t = result.Tightest!;
        Assert.InRange(t.Time, t.Earliest, t.Latest);
        Assert.Equal("success", Sim(dir, level, Moved(result, t, t.Earliest)).Outcome);
        Assert.Equal("success", Sim(dir, level, Moved(result, t, t.Latest)).Outcome);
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
        // The chosen time has to lie within the window reported for it, ends included.
        Assert.All(result.Swipes, s => Assert.InRange(s.Time, s.Earliest, s.Latest));
        // Order() sorts the times, so the two sequences are equal only when the swipes already
        // come in time order.
        Assert.Equal(result.Swipes.Select(s => s.Time).Order(), result.Swipes.Select(s => s.Time));
    }

    [Fact]
    public void EveryWindowEndOfALevelWins()
    {
        var dir = LevelFolder.ShippedDirectory();
        var result = Solve(Path.Combine(dir, LevelFiles.FileName(2)));

        // Each end is tried alone, with the other swipes at their solved times; nothing here says
        // that several swipes may be moved together.
        foreach (var s in result.Swipes)
        {
            Assert.Equal("success", Sim(dir, 2, Moved(result, s, s.Earliest)).Outcome);
            Assert.Equal("success", Sim(dir, 2, Moved(result, s, s.Latest)).Outcome);
        }

        // Some swipe is bounded by the level, not only by its neighbours: just past its window the level is lost.
        Assert.Contains(result.Swipes, s => Sim(dir, 2, Moved(result, s, s.Latest + 0.3)).Outcome == "fail" || Sim(dir, 2, Moved(result, s, s.Earliest - 0.3)).Outcome == "fail");
    }

    [Theory]
    [InlineData(4, "none got past item 1 (lava at 40) and item 2 (spike at 52), met as minis")]
    [InlineData(5, "none got past item 0 (spike at 30), item 1 (roller at 31.5)")]
    public void AnUnwinnableLevelIsReportedWithWhatWasSearchedAndExitCodeOne(int level, string where)
    {
        var file = Path.Combine(Unseen, LevelFiles.FileName(level));

        var run = CliRun.Of("levels", "solve", file, "--workers", "4");

        Assert.Equal(1, run.Code);
        var line = Assert.Single(run.ErrLines);
        Assert.StartsWith($"{file}: no winning script found for ", line);
        Assert.Contains("tries of the game, over ", line);
        Assert.Contains(where, line);
    }

    [Fact]
    public void CheckWithSolveFailsALevelNoScriptWins()
    {
        using var folder = LevelFolder.Empty();
        // Level 3, which can be won, becomes level 1 of the new folder, and level 5, which cannot,
        // becomes level 2.
        File.Copy(Path.Combine(Unseen, LevelFiles.FileName(3)), Path.Combine(folder.Path, LevelFiles.FileName(1)));
        File.Copy(Path.Combine(Unseen, LevelFiles.FileName(5)), Path.Combine(folder.Path, LevelFiles.FileName(2)));
        // Without --solve both files pass, so the failure below comes from the search and not from
        // a malformed level.
        Assert.Equal(0, CliRun.Of("levels", "check", folder.Path).Code);

        var run = CliRun.Of("levels", "check", folder.Path, "--solve");

        // An unwinnable level makes "levels check" end with 2, where "levels solve" ends with 1.
        Assert.Equal(2, run.Code);
        var line = Assert.Single(run.ErrLines);
        Assert.StartsWith(Path.Combine(folder.Path, LevelFiles.FileName(2)) + ": no script wins it: no winning script found for \"Crushers\"", line);
        // With that file gone the same folder passes, which shows that level 1 had no part in the
        // failure.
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
        // Each of the six levels gives one line on the error output, won or lost: 1, 2, 3 and 6
        // are solved, 4 and 5 are not.
        Assert.Equal(6, run.ErrLines.Length);
        Assert.Equal(4, run.ErrLines.Count(l => l.Contains(": solved in ")));
        foreach (var n in new[] { 1, 2, 3, 6 })
            Assert.Contains($"# {Path.Combine(Unseen, LevelFiles.FileName(n))}\n# ", run.Out);
    }
}

/// <summary>Levels the checker accepts that the solver once could not take: long ones, and names that hold script syntax.</summary>
public class LevelSolverEdgeTests(SolverPool fixture) : IClassFixture<SolverPool>
{
    /// <summary>
    /// In this raw string doubled braces are the holes and single ones belong to the JSON. The name
    /// goes through the serializer, so quotes in it are escaped. The items must be empty or end in
    /// a comma, because the finish follows them directly.
    /// </summary>
    private static string Level(string name, float length, float finish, string items) => $$"""
        { "name": {{System.Text.Json.JsonSerializer.Serialize(name)}}, "width": 6,
          "path": [ {"x": 0, "y": 0, "z": 0}, {"x": 0, "y": 0, "z": {{length}}} ],
          "crowd": { "startMinis": 10, "speed": 6, "spawnPoints": [ {"x": 0, "y": 0, "z": -0.55} ] },
          "items": [ {{items}}{"kind": "finish", "at": {{finish}}} ] }
        """;

    /// <summary>
    /// Makes n rows at even steps, each ending in the comma that Level needs. Minis(20, 50, 20, 60)
    /// puts rows of 50 at 20, 80 and so on up to 20 + 19 * 60 = 1160, short of the finish at 1300.
    /// </summary>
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
        // The checker has to accept the level first, so that a failed solve cannot be blamed on
        // the file.
        Assert.Equal(0, CliRun.Of("levels", "check", folder.Path).Code);

        var result = new LevelSolver(LevelFileReader.Read(file), fixture.Pool).Solve();

        Assert.True(result.Solved, $"{what}: {result.Statement}");
        // MaxTime has to exceed the roughly 217 seconds the road takes, or the run would be cut
        // off before the finish.
        var summary = FrameRunner.Run(new SimOptions { Level = 1, Script = InputScript.Parse(result.Script()), LevelsDirectory = folder.Path, MaxTime = 400 }, new MemoryLog());
        Assert.Equal("success", summary.Outcome);
    }

    [Fact]
    public void ALevelNameHoldingScriptSyntaxStaysInTheHeadingAndTheScriptReadsBack()
    {
        using var folder = LevelFolder.Empty();
        // If the part after the semicolon escaped from the heading, it would read as one more
        // swipe, to the right at 2.0.
        var name = "Split; then 2.0 swipe right # merge";
        folder.Write(LevelFiles.FileName(1), Level(name, 70, 55, """{"kind": "spike", "at": 30}, """));

        var solved = CliRun.Of("levels", "solve", Path.Combine(folder.Path, LevelFiles.FileName(1)));

        Assert.Equal(0, solved.Code);
        Assert.StartsWith($"# {name}: a winning run", solved.Out);
        // The printed solution is saved as it stands, so the simulator has to read the heading
        // lines along with the swipes.
        var script = folder.Write("solution.txt", solved.Out);
        var sim = CliRun.Of("sim", "--levels", folder.Path, "--level", "1", "--input", script);
        Assert.Equal(0, sim.Code);
        Assert.Contains("success", sim.Out);
        // The heading's own swipe is text: the run swipes as often as the script has swipe lines.
        var swipeLines = solved.Out.Split('\n').Count(l => l.Contains(" swipe ") && !l.StartsWith('#'));
        // Counts the events in the printed JSON by their exact text, including the one space after
        // the colon.
        Assert.Equal(swipeLines, System.Text.RegularExpressions.Regex.Matches(sim.Out, "\"type\": \"swipe\"").Count);
    }
}

/// <summary>`--tries N` bounds the search of a level the solver cannot win.</summary>
public class LevelSolverBudgetTests
{
    [Fact]
    public void TriesSetsTheSearchsBudget()
    {
        // Level 4 cannot be won, so the search goes on to its budget instead of ending early with
        // a script.
        var file = Path.Combine(AppContext.BaseDirectory, "Tools", "UnseenLevels", LevelFiles.FileName(4));

        var run = CliRun.Of("levels", "solve", file, "--workers", "4", "--tries", "30");

        Assert.Equal(1, run.Code);
        // The count appears only in the message, as in ": 34 tries of the game". If that wording
        // changes, the group is empty and int.Parse throws, which fails the test.
        var tries = int.Parse(System.Text.RegularExpressions.Regex.Match(run.Err, @": (\d+) tries of the game").Groups[1].Value);
        // The last round of repairs is played at once, so the count may pass the budget by that round.
        Assert.InRange(tries, 1, 30 + 20);
        Assert.Contains("--tries N", CliRun.Of("levels", "solve", "--help").Out);
    }
}
