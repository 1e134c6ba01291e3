using System.Text.Json;
using Splitrun.Engine.Services;
using Splitrun.Game.Content;
using Splitrun.Game.Levels;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;
using Splitrun.Game.Solver;

namespace Splitrun.Desktop.Tools.Tests;

/// <summary>
/// What the content tests share: the pool, the shipped levels, a sim in this process. The tests come in several
/// classes, which run side by side.
/// </summary>
public abstract class ContentTests(SolverPool fixture) : IClassFixture<SolverPool>
{
    protected TrialPool Pool => fixture.Pool;

    protected static string Shipped(int n) => ShippedLevel(n);

    internal static string ShippedLevel(int n) => Path.Combine(LevelFolder.ShippedDirectory(), LevelFiles.FileName(n));

    protected static SimSummary Sim(string levels, int level, string script, GeneratedLevels? generated = null) => InProcess.Play(() =>
    {
        var session = new GameSession(new GameOptions
        {
            LevelsDirectory = levels,
            Scene = new MainSceneValues { Level = level },
            Host = new HostServices { Log = new MemoryLog() },
            Recorder = new PlayRecorder(),
            GeneratedLevels = generated,
        });
        return FrameRunner.Run(session, new SimOptions { Script = InputScript.Parse(script), Dt = TrialRunner.Dt, MaxTime = 200 });
    });
}

/// <summary>Rating a level: the same figures for the same seed, and harder levels lose more players.</summary>
public class LevelRatingTests(SolverPool fixture) : ContentTests(fixture)
{
    [Fact]
    public void ARatingIsTheSameForTheSameSeedAndHarderLevelsLoseMorePlayers()
    {
        var run = CliRun.Of("levels", "rate", Shipped(1), "--players", "20", "--json", "--workers", "4");

        Assert.Equal(0, run.Code);
        var one = Assert.Single(JsonDocument.Parse(run.Out).RootElement.EnumerateArray());
        Assert.Equal(1, one.GetProperty("level").GetInt32());
        Assert.Equal(1.0, one.GetProperty("win").GetDouble());
        Assert.Equal(5, one.GetProperty("swipes").GetInt32());
        Assert.InRange(one.GetProperty("length").GetDouble(), 15, 25);

        // Rollers and spikes 6 apart at speed 10 lose new players that the first level never does; the same
        // seed, the same figures.
        var rater = new LevelRater(Pool, players: 24) { Skills = [PlayerSkill.New] };
        var levels = new[] { (1, LevelFileReader.Read(Shipped(1))), (44, LevelFileReader.Read(Shipped(44))) };
        var ratings = rater.Rate(levels);
        var skill = PlayerSkill.All.ToList().IndexOf(PlayerSkill.New);
        Assert.True(ratings[1].Wins[skill] < ratings[0].Wins[skill] - 0.1, $"level 44 {ratings[1].Wins[skill]}, level 1 {ratings[0].Wins[skill]}");
        Assert.True(double.IsNaN(ratings[1].Win), "a skill not played has no figure");
        Assert.Equal(ratings[1].Wins[skill], new LevelRater(Pool, players: 24) { Skills = [PlayerSkill.New] }.Rate([levels[1]])[0].Wins[skill]);
    }
}

/// <summary>Generating: a proven level that repeats byte for byte, its solvers sharing one pool, and the band asked for.</summary>
public class LevelForgeTests(SolverPool fixture) : ContentTests(fixture)
{
    /// <summary>
    /// The generator rates its candidates against a band: one plainly outside stops after the first round of
    /// players, one inside is played by all and rates exactly as without a band (player p is the same player).
    /// </summary>
    [Fact]
    public void ARatingAgainstABandStopsEarlyOnlyWhereTheBandIsPlainlyMissed()
    {
        var level = LevelFileReader.Read(Shipped(1));
        var solved = new[] { (1, level, new LevelSolver(level, Pool).Solve()) };
        LevelRating Rate((double, double)? band) =>
            new LevelRater(Pool, players: 2 * LevelRater.Round) { Skills = [PlayerSkill.Regular], Band = band }.Rate(solved)[0];

        var free = Rate(null);
        var missed = Rate((0.2, 0.4));
        var inside = Rate((0.9, 1));

        Assert.Equal((1.0, 2 * LevelRater.Round), (free.Win, free.Players));
        Assert.Equal((1.0, LevelRater.Round), (missed.Win, missed.Players));
        Assert.Equal((free.Win, free.Players), (inside.Win, inside.Players));
        Assert.Equal(free.Falls, inside.Falls);
    }

    /// <summary>
    /// The generator proves several candidates at once on one pool: each solver's budget and count are its own,
    /// or what one finds would hang on how far the others had got.
    /// </summary>
    [Fact]
    public void SolversSharingAPoolCountOnlyTheirOwnTries()
    {
        var first = LevelFileReader.Read(Shipped(1));
        var second = LevelFileReader.Read(Shipped(2));
        var alone = new LevelSolver(first, Pool).Solve();

        SolveResult? together = null;
        Parallel.Invoke(
            () => together = new LevelSolver(first, Pool).Solve(),
            () => new LevelSolver(second, Pool).Solve(),
            () => new LevelSolver(second, Pool, maxTries: 40).Solve());

        Assert.Equal(alone.Tries, together!.Tries);
        Assert.Equal(alone.SearchTries, together.SearchTries);
        Assert.Equal(alone.Script(), together.Script());
    }

    [Fact]
    public void AGeneratedLevelPassesTheCheckIsWonByItsSolutionAndRepeatsByteForByte()
    {
        using var folder = LevelFolder.Empty();
        var work = Directory.CreateTempSubdirectory("splitrun-forge-").FullName;
        try
        {
            var forge = new LevelForge(Pool, work) { Players = 10 };

            var level = forge.Make(5, 0, 1, "dusk", out _);
            var again = forge.Make(5, 0, 1, "dusk", out _);

            Assert.NotNull(level);
            Assert.Equal(level.Text, again!.Text);
            folder.Write(LevelFiles.FileName(1), level.Text);
            Assert.Equal(0, CliRun.Of("levels", "check", folder.Path).Code);
            Assert.Equal("success", Sim(folder.Path, 1, level.Solution.Script()).Outcome);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Layouts measured two at once (as a level's later ones are) make the level the seed makes: the first of
    /// the two inside the band, whichever was rated first.
    /// </summary>
    [Fact]
    public void TwoLayoutsMeasuredAtOnceMakeTheLevelTheFirstAloneMakes()
    {
        var work = Directory.CreateTempSubdirectory("splitrun-forge-").FullName;
        try
        {
            var alone = new LevelForge(Pool, work) { Players = 10 }.Make(5, 0, 1, "dusk", out _);
            var paired = new LevelForge(Pool, work) { Players = 10, PairsFrom = 0 }.Make(5, 0, 1, "dusk", out _);

            Assert.NotNull(alone);
            Assert.Equal(1, alone.Attempts);
            Assert.Equal(alone.Text, paired!.Text);
            Assert.Equal(alone.Solution.Script(), paired.Solution.Script());
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [Theory]
    [InlineData("0.5..0.2")]
    [InlineData("1..2")]
    [InlineData("half")]
    public void ABandThatIsNoBandIsRefused(string band)
    {
        using var folder = LevelFolder.Empty();

        var run = CliRun.Of("levels", "generate", "--seed", "1", "--count", "1", "--difficulty", band, "--out", folder.Path);

        Assert.Equal(2, run.Code);
        Assert.Contains($"option --difficulty: '{band}' is not a band A..B", run.Err);
    }

}

/// <summary>The endless run: above the last level, the game plays generated levels, each made while the one before runs.</summary>
public class GeneratedLevelsTests(SolverPool fixture) : ContentTests(fixture)
{
    [Fact]
    public void AboveTheLastLevelTheGamePlaysProvenGeneratedLevelsMadeWhileTheOneBeforeRuns()
    {
        using var folder = LevelFolder.Empty();
        File.Copy(Shipped(1), Path.Combine(folder.Path, LevelFiles.FileName(1)));
        File.Copy(Shipped(2), Path.Combine(folder.Path, LevelFiles.FileName(2)));
        folder.Write(LevelLoop.ManifestName, """{"count": 2, "afterLast": "generate"}""");
        var work = Directory.CreateTempSubdirectory("splitrun-generated-").FullName;
        try
        {
            using var generated = new GeneratedLevels(() => ProcessTrialWorker.Pool(4), work, _ => 0.3);
            var third = generated.Level(3);

            // Level 3 is the generated one, and its solution (the solver's proof) wins it in the game.
            var won = Sim(folder.Path, 3, File.ReadAllText(Path.Combine(work, "level-3.solution.txt")), generated);
            Assert.Equal("success", won.Outcome);
            Assert.Equal(4, won.Stored["level"]);

            // Playing level 3 set level 4 in the making; it is another level, and the game goes on to it.
            var fourth = generated.Level(4);
            Assert.NotEqual(File.ReadAllText(third.File), File.ReadAllText(fourth.File));
            var next = Sim(folder.Path, 4, File.ReadAllText(Path.Combine(work, "level-4.solution.txt")), generated);
            Assert.Equal("success", next.Outcome);
            Assert.True(File.Exists(Path.Combine(work, LevelFiles.FileName(5))) || generated.Level(5) is not null);

            // Without the choice the same folder loops, as it always has.
            folder.Write(LevelLoop.ManifestName, """{"count": 2, "loopFrom": 1}""");
            var looped = Sim(folder.Path, 3, File.ReadAllText(Path.Combine(LevelFolder.ShippedDirectory(), "solutions", "level-1.txt")));
            Assert.Equal("success", looped.Outcome);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

}

/// <summary>
/// A folder of four shipped levels whose manifest asks for generated ones above them, and the sim's run (its own
/// process) of level 5, the first made: the level is made once for the tests that look at it.
/// </summary>
public sealed class EndlessRun : IDisposable
{
    public const string Script = "0.5 start; 6 swipe left; 9 swipe right";

    private readonly LevelFolder work = LevelFolder.Empty();

    public EndlessRun()
    {
        Levels = Directory.CreateDirectory(Path.Combine(Work, "levels")).FullName;
        for (int n = 1; n <= 4; n++) File.Copy(ContentTests.ShippedLevel(n), Path.Combine(Levels, LevelFiles.FileName(n)));
        File.WriteAllText(Path.Combine(Levels, LevelLoop.ManifestName), """{"count": 4, "afterLast": "generate"}""");
        var run = SplitrunProcess.Run(Work, ["sim", "--levels", Levels, "--level", "5", "--input", Script, "--max-time", "14"], timeoutSeconds: 600);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Sim = JsonDocument.Parse(run.Stdout).RootElement.Clone();
        Made = File.ReadAllText(MadeFile(LevelFiles.FileName(5)));
        Solution = File.ReadAllText(MadeFile("level-5.solution.txt"));
    }

    /// <summary>The folder the sim and the window run in: their settings, caches and made levels are kept there.</summary>
    public string Work => work.Path;

    public string Levels { get; }

    /// <summary>The sim's report.</summary>
    public JsonElement Sim { get; }

    /// <summary>The text of level 5 as the sim made it, and the solver's proof of it.</summary>
    public string Made { get; }

    public string Solution { get; }

    /// <summary>A made file where the game keeps it (not the solver's work folder beside it).</summary>
    public string MadeFile(string name) =>
        Assert.Single(Directory.GetFiles(Work, name, SearchOption.AllDirectories), f => !f.Contains($"{Path.DirectorySeparatorChar}work{Path.DirectorySeparatorChar}"));

    public void Dispose() => work.Dispose();
}

/// <summary>The sim and the window make the generated levels above the last, where the manifest asks for them, and play them alike.</summary>
public class EndlessRunTests(SolverPool fixture, EndlessRun endless) : ContentTests(fixture), IClassFixture<EndlessRun>
{
    [Fact]
    public void TheSimPlaysTheGeneratedLevelsAboveTheLastWhereTheManifestAsksForThem()
    {
        // Level 5 is made and proven before it is played: a level of its own, not level 1 again.
        Assert.Equal(5, endless.Sim.GetProperty("level").GetInt32());
        Assert.Equal(5, endless.Sim.GetProperty("template").GetInt32());

        // Its proof wins it.
        var proof = Pool.Run(new TrialRequest { LevelFile = endless.MadeFile(LevelFiles.FileName(5)), Script = endless.Solution });
        Assert.True(proof.Won, $"the proof ends at {proof.Distance}");
        Assert.NotEqual(File.ReadAllText(Shipped(1)), endless.Made);
    }

    [WindowFact]
    public void TheWindowMakesAndPlaysAGeneratedLevelAsTheSimDoes()
    {
        // A shown window, on a display of its own: the other desktop tests' windows take the focus on theirs.
        using var display = new OwnDisplay();

        // The window makes level 5 again, on its own two workers, and plays the same script to the same report.
        var report = Path.Combine(endless.Work, "report.json");
        var r = SplitrunProcess.Run(endless.Work, [
            "play", "--levels", endless.Levels, "--level", "5", "--size", "270x480", "--fps", "0", "--settings", Path.Combine(endless.Work, "settings.json"),
            "--input", EndlessRun.Script, "--frames", $"{endless.Sim.GetProperty("frames").GetInt64()}", "--report", report,
        ], timeoutSeconds: 600, display: display.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);

        Assert.Equal(endless.Made, File.ReadAllText(endless.MadeFile(LevelFiles.FileName(5))));
        var window = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        foreach (var key in new[] { "level", "template", "outcome", "formation", "crowdSize", "distance", "stored", "events", "frames" })
            Assert.Equal(endless.Sim.GetProperty(key).GetRawText(), window.GetProperty(key).GetRawText());
    }
}

/// <summary>The shipped levels past the first ten are won by their solutions.</summary>
public class ShippedSolutionTests(SolverPool fixture) : ContentTests(fixture)
{
    /// <summary>The levels past the first ten are won by their shipped solutions; the tries run side by side in worker processes.</summary>
    [Fact]
    public void EveryShippedLevelFromTheEleventhOnIsWonByItsSolution()
    {
        var dir = LevelFolder.ShippedDirectory();
        var loop = LevelLoop.Of(dir);
        var numbers = Enumerable.Range(11, Math.Max(0, loop.Count - 10)).ToList();

        var results = Pool.RunAll(numbers.Select(n => new TrialRequest
        {
            LevelFile = Path.Combine(dir, LevelFiles.FileName(n)),
            Script = File.ReadAllText(Path.Combine(dir, "solutions", $"level-{n}.txt")),
        }).ToList());

        Assert.All(numbers.Zip(results), p => Assert.True(p.Second.Won == true, $"level {p.First}: {p.Second.Won} at {p.Second.Distance}"));
    }
}
