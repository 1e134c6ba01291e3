using System.Text.Json;
using Splitrun.Engine.Services;
using Splitrun.Game.Content;
using Splitrun.Game.Levels;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;
using Splitrun.Game.Solver;

namespace Splitrun.Desktop.Tools.Tests;

/// <summary>Rating, generating and the endless run of generated levels, each against the game itself.</summary>
public class LevelContentTests(SolverPool fixture) : IClassFixture<SolverPool>
{
    private static string Shipped(int n) => Path.Combine(LevelFolder.ShippedDirectory(), LevelFiles.FileName(n));

    private static SimSummary Sim(string levels, int level, string script, GeneratedLevels? generated = null)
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
    }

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
        var rater = new LevelRater(fixture.Pool, players: 24) { Skills = [PlayerSkill.New] };
        var levels = new[] { (1, LevelFileReader.Read(Shipped(1))), (44, LevelFileReader.Read(Shipped(44))) };
        var ratings = rater.Rate(levels);
        var skill = PlayerSkill.All.ToList().IndexOf(PlayerSkill.New);
        Assert.True(ratings[1].Wins[skill] < ratings[0].Wins[skill] - 0.1, $"level 44 {ratings[1].Wins[skill]}, level 1 {ratings[0].Wins[skill]}");
        Assert.True(double.IsNaN(ratings[1].Win), "a skill not played has no figure");
        Assert.Equal(ratings[1].Wins[skill], new LevelRater(fixture.Pool, players: 24) { Skills = [PlayerSkill.New] }.Rate([levels[1]])[0].Wins[skill]);
    }

    /// <summary>
    /// The generator rates its candidates against a band: one plainly outside stops after the first round of
    /// players, one inside is played by all and rates exactly as without a band (player p is the same player).
    /// </summary>
    [Fact]
    public void ARatingAgainstABandStopsEarlyOnlyWhereTheBandIsPlainlyMissed()
    {
        var level = LevelFileReader.Read(Shipped(1));
        var solved = new[] { (1, level, new LevelSolver(level, fixture.Pool).Solve()) };
        LevelRating Rate((double, double)? band) =>
            new LevelRater(fixture.Pool, players: 2 * LevelRater.Round) { Skills = [PlayerSkill.Regular], Band = band }.Rate(solved)[0];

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
        var alone = new LevelSolver(first, fixture.Pool).Solve();

        SolveResult? together = null;
        Parallel.Invoke(
            () => together = new LevelSolver(first, fixture.Pool).Solve(),
            () => new LevelSolver(second, fixture.Pool).Solve(),
            () => new LevelSolver(second, fixture.Pool, maxTries: 40).Solve());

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
            var forge = new LevelForge(fixture.Pool, work) { Players = 10 };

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

    // A folder of four shipped levels whose manifest asks for generated ones above them; level 5 is the first made.
    private static string EndlessFolder(string work)
    {
        var levels = Directory.CreateDirectory(Path.Combine(work, "levels")).FullName;
        for (int n = 1; n <= 4; n++) File.Copy(Shipped(n), Path.Combine(levels, LevelFiles.FileName(n)));
        File.WriteAllText(Path.Combine(levels, LevelLoop.ManifestName), """{"count": 4, "afterLast": "generate"}""");
        return levels;
    }

    private static JsonElement SimJson(string work, params string[] args)
    {
        var run = SplitrunProcess.Run(work, ["sim", .. args], timeoutSeconds: 600);
        Assert.True(run.ExitCode == 0, run.Stderr);
        return JsonDocument.Parse(run.Stdout).RootElement.Clone();
    }

    private static string MadeFile(string work, string name) =>
        Assert.Single(Directory.GetFiles(work, name, SearchOption.AllDirectories), f => !f.Contains($"{Path.DirectorySeparatorChar}work{Path.DirectorySeparatorChar}"));

    [Fact]
    public void TheSimPlaysTheGeneratedLevelsAboveTheLastWhereTheManifestAsksForThem()
    {
        using var work = LevelFolder.Empty();
        var levels = EndlessFolder(work.Path);

        // Level 5 is made and proven before it is played: a level of its own, not level 1 again.
        var first = SimJson(work.Path, "--levels", levels, "--level", "5", "--input", "0.5 start", "--max-time", "5");
        Assert.Equal(5, first.GetProperty("level").GetInt32());
        Assert.Equal(5, first.GetProperty("template").GetInt32());

        // Its proof wins it.
        var made = MadeFile(work.Path, LevelFiles.FileName(5));
        var proof = fixture.Pool.Run(new TrialRequest { LevelFile = made, Script = File.ReadAllText(MadeFile(work.Path, "level-5.solution.txt")) });
        Assert.True(proof.Won, $"the proof ends at {proof.Distance}");
        Assert.NotEqual(File.ReadAllText(Shipped(1)), File.ReadAllText(made));
    }

    [WindowFact]
    public void TheWindowMakesAndPlaysAGeneratedLevelAsTheSimDoes()
    {
        // A shown window: not while the other desktop tests' windows need the display to themselves.
        using var display = new DisplayLock();
        using var work = LevelFolder.Empty();
        var levels = EndlessFolder(work.Path);
        var sim = SimJson(work.Path, "--levels", levels, "--level", "5", "--input", "0.5 start; 6 swipe left; 9 swipe right", "--max-time", "14");
        var made = File.ReadAllText(MadeFile(work.Path, LevelFiles.FileName(5)));

        // The window makes level 5 again, on its own two workers, and plays the same script to the same report.
        var report = Path.Combine(work.Path, "report.json");
        var r = SplitrunProcess.Run(work.Path, [
            "play", "--levels", levels, "--level", "5", "--size", "270x480", "--fps", "0", "--settings", Path.Combine(work.Path, "settings.json"),
            "--input", "0.5 start; 6 swipe left; 9 swipe right", "--frames", $"{sim.GetProperty("frames").GetInt64()}", "--report", report,
        ], timeoutSeconds: 600);
        Assert.True(r.ExitCode == 0, r.Stderr);

        Assert.Equal(made, File.ReadAllText(MadeFile(work.Path, LevelFiles.FileName(5))));
        var window = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        foreach (var key in new[] { "level", "template", "outcome", "formation", "crowdSize", "distance", "stored", "events", "frames" })
            Assert.Equal(sim.GetProperty(key).GetRawText(), window.GetProperty(key).GetRawText());
    }

    /// <summary>The levels past the first ten are won by their shipped solutions; the tries run side by side in worker processes.</summary>
    [Fact]
    public void EveryShippedLevelFromTheEleventhOnIsWonByItsSolution()
    {
        var dir = LevelFolder.ShippedDirectory();
        var loop = LevelLoop.Of(dir);
        var numbers = Enumerable.Range(11, Math.Max(0, loop.Count - 10)).ToList();

        var results = fixture.Pool.RunAll(numbers.Select(n => new TrialRequest
        {
            LevelFile = Path.Combine(dir, LevelFiles.FileName(n)),
            Script = File.ReadAllText(Path.Combine(dir, "solutions", $"level-{n}.txt")),
        }).ToList());

        Assert.All(numbers.Zip(results), p => Assert.True(p.Second.Won == true, $"level {p.First}: {p.Second.Won} at {p.Second.Distance}"));
    }
}
