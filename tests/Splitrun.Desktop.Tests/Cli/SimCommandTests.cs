/*
 * Runs the `sim` command without a window and checks the JSON summary it prints, or the one stderr
 * line and exit code 2 when it refuses its input. Successful runs mostly go through the `Sim`
 * helper, which parses the summary; runs that should fail or warn call `CliRun.Of` directly. The
 * runs within one test share a settings file, so what is stored before or during one run is seen
 * by the next. Tests that damage level files work on a copy of the shipped folder.
 */
using Splitrun.Desktop.Storage;
using System.Text.Json.Nodes;
using Splitrun.Engine.Services;

namespace Splitrun.Desktop.Tests.Cli;

public class SimCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-sim-").FullName;

    /// <summary>
    /// The path alone does not create the file, so a test starts with an empty store unless it
    /// writes one first.
    /// </summary>
    private string Settings => Path.Combine(folder, "settings.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Only for runs that should succeed, as any other exit code fails here with stderr as the
    /// message. `--settings` is already on the line, so passing it again would be refused as given
    /// twice.
    /// </summary>
    private JsonObject Sim(params string[] args)
    {
        var run = CliRun.Of(["sim", "--settings", Settings, .. args]);
        Assert.True(run.Code == 0, run.Err);
        return JsonNode.Parse(run.Out)!.AsObject();
    }

    /// <summary>
    /// Up to 50 the rows map a level to the template of the same number. Beyond that they fit a
    /// loop that goes on from template 3: 51 gives 3, 98 would give 50, 99 gives 3 again and 100
    /// gives 4.
    /// </summary>
    [Theory]
    [InlineData("51", 3)]
    [InlineData("100", 4)]
    [InlineData("50", 50)]
    [InlineData("10", 10)]
    [InlineData("1", 1)]
    public void TheLevelOptionIsTheSceneLevelAndPicksTheTemplate(string level, int template)
    {
        var summary = Sim("--level", level, "--max-time", "0.5");

        Assert.Equal(int.Parse(level), (int)summary["level"]!);
        Assert.Equal(template, (int)summary["template"]!);
    }

    [Fact]
    public void TheSummarySpellsEveryFieldAsTheToolsReadThem()
    {
        var summary = Sim("--level", "2", "--max-time", "2", "--dt", "0.1");

        // Compares the order of the keys as well as their names, so adding, renaming or moving a
        // field in the summary breaks this test.
        Assert.Equal(
            new[] { "level", "template", "outcome", "outcomes", "time", "frames", "formation", "crowdSize", "shownGroups", "distance", "stored", "look", "events" },
            summary.Select(p => p.Key));
        Assert.Equal(new[] { "level", "money", "sound", "vibration", "tutorial-sample" }, summary["stored"]!.AsObject().Select(p => p.Key));
        // The indexer returns null both for a missing key and for a JSON null; the key list above
        // has already shown that `outcome` is present.
        Assert.Null(summary["outcome"]);
        Assert.Empty(summary["outcomes"]!.AsArray());
        Assert.Equal(2.0, (double)summary["time"]!, 4);
        // 2 s in steps of 0.1 s makes 20 frames.
        Assert.Equal(20, (int)summary["frames"]!);
    }

    [Fact]
    public void APhoneBuildIgnoresTheSceneLevel()
    {
        // Saved through the same class the command uses, and it must be on disk at once because
        // the runs below open the file anew.
        SettingsFile.Open(Settings, new MemoryLog()).SetInt("level", 8);

        // The desktop run comes first on the same file, so finding 8 afterwards also shows that
        // playing level 5 by option did not overwrite the stored level.
        var desktop = Sim("--level", "5", "--max-time", "0.1");
        var android = Sim("--level", "5", "--max-time", "0.1", "--platform", "android");

        Assert.Equal(5, (int)desktop["level"]!);
        Assert.Equal(8, (int)android["level"]!);
        Assert.Equal(8, (int)android["template"]!);
        Assert.Equal(8, (int)android["stored"]!["level"]!);
    }

    [Fact]
    public void WithoutALevelTheStoredOneIsPlayed()
    {
        // Level 53 lies past the last template, so it also shows the loop at work on a stored
        // level: 53 is two after 51, which gives template 5.
        SettingsFile.Open(Settings, new MemoryLog()).SetInt("level", 53);

        var summary = Sim("--max-time", "0.1");

        Assert.Equal(53, (int)summary["level"]!);
        Assert.Equal(5, (int)summary["template"]!);
    }

    [Fact]
    public void ACorruptSettingsFileIsKeptAsideWithOneWarning()
    {
        // The JSON breaks off before the value of `level`, as in a file cut short, so it cannot be
        // parsed.
        File.WriteAllText(Settings, "{\"format\": \"splitrun-settings\", \"values\": {\"level\": ");

        var run = CliRun.Of("sim", "--settings", Settings, "--max-time", "0.1");

        Assert.Equal(0, run.Code);
        var warning = Assert.Single(run.ErrLines);
        Assert.Contains("warning", warning);
        Assert.Contains(Settings + ".bad", warning);
        Assert.Equal("{\"format\": \"splitrun-settings\", \"values\": {\"level\": ", File.ReadAllText(Settings + ".bad"));
        var summary = JsonNode.Parse(run.Out)!;
        Assert.Equal(1, (int)summary["level"]!);
        // Level 1 is played as the default for an empty store, but playing it does not store it,
        // so the summary shows no level here.
        Assert.Null(summary["stored"]!["level"]);
    }

    public static TheoryData<string[], string> BadInput => new()
    {
        { ["--bogus", "1"], "unknown option '--bogus'" },
        { ["--level"], "option --level needs a value" },
        { ["--level", "0"], "option --level: '0' is not a whole number from 1" },
        { ["--level", "three"], "option --level: 'three'" },
        { ["--level", "2", "--level", "3"], "option --level is given twice" },
        { ["--dt", "0"], "option --dt: '0' is not a number from 0.001 to 0.1" },
        // A double holds these and a float does not: 1e-300 became a step of 0, 1e-45 a run that never ends.
        { ["--dt", "1e-300"], "option --dt: '1e-300' is not a number from 0.001 to 0.1" },
        { ["--dt", "1e-45"], "option --dt: '1e-45' is not a number from 0.001 to 0.1" },
        { ["--dt", "0.5"], "option --dt: '0.5' is not a number from 0.001 to 0.1" },
        { ["--dt", "NaN"], "option --dt: 'NaN' is not a number from 0.001 to 0.1" },
        { ["--dt", "fast"], "option --dt: 'fast'" },
        { ["--max-time", "-1"], "option --max-time" },
        { ["--seed", "1.5"], "option --seed" },
        { ["--platform", "pc"], "option --platform: 'pc' is not one of desktop, android, ios" },
        { ["--levels", "/no/such/folder"], "option --levels: no folder '/no/such/folder'" },
        { ["--input", "1 jump"], "input script, entry 1 (\"1 jump\"): unknown action 'jump'" },
        { ["--input", "soon start"], "'soon' is not a time" },
        { ["--input", "1 swipe sideways"], "unknown swipe direction 'sideways'" },
        { ["--input", "1 press fire"], "unknown button 'fire'" },
        { ["--input", "1 down 10"], "down takes X and Y" },
        { ["extra"], "unexpected argument 'extra'" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadInputIsOneLineOnStderrAndExitCodeTwo(string[] args, string message)
    {
        // The row's arguments go last, so in the row with a bare `--level` nothing follows that
        // could be taken as its value.
        var run = CliRun.Of(["sim", "--settings", Settings, "--max-time", "0.1", .. args]);

        Assert.Equal(2, run.Code);
        Assert.Equal("", run.Out);
        var line = Assert.Single(run.ErrLines);
        Assert.StartsWith("splitrun sim: ", line);
        Assert.Contains(message, line);
    }

    [Fact]
    public void AScriptFileIsReadAndAnActionTheSceneCannotTakeIsRefusedNotFaked()
    {
        var script = Path.Combine(folder, "play.txt");
        // The first line is a comment and must be skipped. `press continue` is a valid entry,
        // unlike `press fire`, so the script loads and is refused only when the run reaches 1.5 s
        // and finds no such button in the scene.
        File.WriteAllText(script, "# the player\n0.5 start\n1.0 swipe left\n1.5 press continue\n");

        var run = CliRun.Of("sim", "--settings", Settings, "--level", "1", "--input", script);

        Assert.Equal(2, run.Code);
        Assert.Equal($"splitrun sim: input script {script}: action \"1.5 press continue\" at 1.5 s: the scene has no button 'continue'", Assert.Single(run.ErrLines));
    }

    [Fact]
    public void ABrokenLevelFileStopsTheSimWithItsMessage()
    {
        using var levels = LevelFolder.CopyOfShipped();
        // Relies on the first item of the shipped level 3 being a tunnel, since the error must
        // name item 0. `Write` returns the path of the file, which the message has to start with.
        var file = levels.Write("level-3.json", File.ReadAllText(Path.Combine(levels.Path, "level-3.json")).Replace("\"kind\": \"tunnel\"", "\"kind\": \"saw\""));

        // Level 51 plays template 3, the damaged one, so the error has to name the file and not
        // the level asked for.
        var run = CliRun.Of("sim", "--settings", Settings, "--level", "51", "--levels", levels.Path, "--max-time", "1");

        Assert.Equal(2, run.Code);
        Assert.StartsWith($"splitrun sim: {file}: item 0: unknown kind 'saw'", Assert.Single(run.ErrLines));
    }

    [Fact]
    public void ARefusedLevelLoopIsExitCodeTwo()
    {
        using var levels = LevelFolder.CopyOfShipped();
        File.Delete(Path.Combine(levels.Path, "level-7.json"));
        // Without a manifest the gap would end the loop at level 6; the manifest insists on ten.
        levels.Write("levels.json", """{ "count": 10 }""");

        var run = CliRun.Of("sim", "--settings", Settings, "--level", "7", "--levels", levels.Path);

        Assert.Equal(2, run.Code);
        // The message names the level by its resource name, without extension or disk folder.
        Assert.Contains("\"levels/level-7\" is missing", Assert.Single(run.ErrLines));
    }

    [Fact]
    public void AnIdleRunStopsAtTheTimeLimit()
    {
        // Neither a time limit nor a script is given, so the defaults apply and no input ever
        // starts the run.
        var summary = Sim("--level", "1");

        Assert.Equal(120.0, (double)summary["time"]!, 3);
        // 7200 frames in 120 s is 60 a second, which pins the default step at 1/60 s.
        Assert.Equal(7200, (int)summary["frames"]!);
        // Nothing happens but the music, which starts with the game.
        var sound = Assert.Single(summary["events"]!.AsArray())!;
        Assert.Equal(("sound", "music"), ((string?)sound["type"], (string?)sound["name"]));
    }
}
