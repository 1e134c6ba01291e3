/*
 * Drives the command line as a user would and checks what comes back: help ends in exit code 0
 * with usage on stdout, a mistake ends in exit code 2 with one line on stderr and nothing on
 * stdout. Most cases go through `CliRun.Of`, which hands back the code and both streams. The
 * comparison of the two spellings calls `PlayOptions.Parse` directly to look at the parsed values,
 * and the last test starts a real process. The tests that run a game keep their settings and
 * script files in a temporary folder.
 */
using System.Text.Json.Nodes;
using Splitrun.Desktop.Cli;

namespace Splitrun.Desktop.Tests.Cli;

/// <summary>Every command reads its options alike and words the same mistake the same way.</summary>
public sealed class OptionParsingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so settings saved by one run
    /// cannot leak into another through a shared `s.json`.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-options-").FullName;

    /// <summary>
    /// The delete has to be recursive because runs leave files behind, and deleting a folder that
    /// is not empty throws otherwise.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Help wins over mistakes on the same line: `sim --bogus --level 0 --help` holds an unknown
    /// option and a level out of range, yet must exit with 0. A line that starts with an option and
    /// names no command, such as `--seed=3 -h`, gets the usage of `play`.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, "splitrun sim")]
    [InlineData(new[] { "help" }, "splitrun bench-render")]
    [InlineData(new[] { "play", "--help" }, "splitrun [play]")]
    [InlineData(new[] { "--seed=3", "-h" }, "splitrun [play]")]
    [InlineData(new[] { "sim", "--help" }, "splitrun sim")]
    [InlineData(new[] { "sim", "--bogus", "--level", "0", "--help" }, "splitrun sim")]
    [InlineData(new[] { "levels", "--help" }, "splitrun levels check")]
    [InlineData(new[] { "levels", "check", "--help" }, "splitrun levels check")]
    [InlineData(new[] { "settings", "churn", "-h" }, "splitrun settings churn")]
    [InlineData(new[] { "bench-render", "--help" }, "splitrun bench-render")]
    public void HelpOnAnyCommandPrintsItsUsageAndExitsZero(string[] args, string usage)
    {
        var run = CliRun.Of(args);

        Assert.Equal(0, run.Code);
        Assert.Equal("", run.Err);
        // Usage has to be the very first output, so a banner or warning printed ahead of it on
        // stdout would fail here.
        Assert.StartsWith("usage:", run.Out);
        Assert.Contains(usage, run.Out);
    }

    /// <summary>
    /// Rows pair a command line with the start of its error, and the prefix includes the
    /// subcommand, as in `splitrun levels check:`. `sim --seed --level 1` must report a missing
    /// value, so `--level` is not swallowed as the seed. `--settings=` does carry a value, the
    /// empty one, and gets a different message from a bare `--seed`. For `--input`, the values
    /// without a space (`start`, `solution.txt`) are reported as missing files, while `soon start`
    /// and `1 jump` are read as script text. The `/tmp` row needs a system that has that folder.
    /// </summary>
    public static TheoryData<string[], string> Mistakes => new()
    {
        { ["play", "--seed", "1", "--seed", "2"], "splitrun play: option --seed is given twice" },
        { ["sim", "--seed", "1", "--seed=2"], "splitrun sim: option --seed is given twice" },
        { ["sim", "--level", "1", "--level", "2"], "splitrun sim: option --level is given twice" },
        { ["play", "--level=1", "--level=2"], "splitrun play: option --level is given twice" },
        { ["play", "--fullscreen", "--fullscreen"], "splitrun play: option --fullscreen is given twice" },
        { ["bench-render", "--frames", "1", "--frames", "2"], "splitrun bench-render: option --frames is given twice" },
        { ["settings", "churn", "--settings", "a", "--settings=b"], "splitrun settings churn: option --settings is given twice" },
        { ["play", "--seed"], "splitrun play: option --seed needs a value" },
        { ["sim", "--seed"], "splitrun sim: option --seed needs a value" },
        { ["sim", "--seed", "--level", "1"], "splitrun sim: option --seed needs a value" },
        { ["bench-render", "--size"], "splitrun bench-render: option --size needs a value" },
        { ["play", "--seed", "x"], "splitrun play: option --seed: 'x' is not a whole number" },
        { ["sim", "--seed=x"], "splitrun sim: option --seed: 'x' is not a whole number" },
        { ["play", "--size", "wide"], "splitrun play: option --size: 'wide' is not WIDTHxHEIGHT" },
        { ["bench-render", "--size=wide"], "splitrun bench-render: option --size: 'wide' is not WIDTHxHEIGHT" },
        { ["play", "--platform", "pc"], "splitrun play: option --platform: 'pc' is not one of desktop, android, ios" },
        { ["sim", "--platform=pc"], "splitrun sim: option --platform: 'pc' is not one of desktop, android, ios" },
        { ["play", "--levels", "/no/such/folder"], "splitrun play: option --levels: no folder '/no/such/folder'" },
        { ["sim", "--levels=/no/such/folder"], "splitrun sim: option --levels: no folder '/no/such/folder'" },
        { ["play", "--settings", ""], "splitrun play: option --settings: '' is not a file name" },
        { ["sim", "--settings="], "splitrun sim: option --settings: '' is not a file name" },
        { ["play", "--settings", "/tmp"], "splitrun play: option --settings: '/tmp' is a folder, not a file" },
        { ["play", "--colour", "red"], "splitrun play: unknown option '--colour'" },
        { ["sim", "--colour=red"], "splitrun sim: unknown option '--colour'" },
        { ["levels", "check", "--colour"], "splitrun levels check: unknown option '--colour'" },
        { ["bench-render", "--colour", "red"], "splitrun bench-render: unknown option '--colour'" },
        { ["bench-render", "--scenes", "300,2000"], "splitrun bench-render: option --scenes: '300,2000' is not a list of scenes: 1, 1-split, 50, 50-split, 300, 300-split, 1000, 1000-split, level-10, paused, start-screen, start-screen-level-1, demo" },
        { ["bench-render", "--bare", "/no/such/bare"], "splitrun bench-render: option --bare: no file '/no/such/bare'" },
        { ["play", "--render-scale", "0.2"], "splitrun play: option --render-scale: '0.2' is not a number from 0.25 to 1, or auto" },
        { ["play", "--render-scale=big"], "splitrun play: option --render-scale: 'big' is not a number from 0.25 to 1, or auto" },
        { ["sim", "--help=x"], "splitrun sim: option --help takes no value" },
        { ["levels", "check", "--help=yes"], "splitrun levels check: option --help takes no value" },
        { ["play", "extra"], "splitrun play: unexpected argument 'extra'" },
        { ["sim", "extra"], "splitrun sim: unexpected argument 'extra'" },
        { ["play", "--input", "missing/level-1.txt"], "splitrun play: option --input: no file 'missing/level-1.txt'" },
        { ["sim", "--input=solution.txt"], "splitrun sim: option --input: no file 'solution.txt'" },
        { ["sim", "--input", "start"], "splitrun sim: option --input: no file 'start'" },
        { ["play", "--input", "soon start"], "splitrun play: input script, entry 1 (\"soon start\"): 'soon' is not a time" },
        { ["sim", "--input", "1 jump"], "splitrun sim: input script, entry 1 (\"1 jump\"): unknown action 'jump'" },
        { ["levels"], "splitrun levels: a command is needed (commands: check, solve, preview, rate, generate)" },
        { ["levels", "tidy"], "splitrun levels: unknown command 'tidy' (commands: check, solve, preview, rate, generate)" },
        { ["fly"], "splitrun: unknown command 'fly'" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void TheSameMistakeIsTheSameOneLineInEveryCommand(string[] args, string message)
    {
        var run = CliRun.Of(args);

        Assert.Equal(2, run.Code);
        Assert.Equal("", run.Out);
        // `Assert.Single` fails on no line as well as on two, and returns the one it found. Only
        // the beginning is compared, so a command may add more text on the same line without
        // breaking a row.
        Assert.StartsWith(message, Assert.Single(run.ErrLines));
    }

    [Fact]
    public void AValueAfterAnEqualsSignIsTheSameAsOneAfterASpace()
    {
        // Both lists give the same five options in the same order, so any difference in the
        // results can come only from the spelling.
        var spaced = PlayOptions.Parse(["--seed", "3", "--size", "720x1280", "--input", "1 start", "--screenshot-at", "1:a.png", "--fps", "30"]);
        var joined = PlayOptions.Parse(["--seed=3", "--size=720x1280", "--input=1 start", "--screenshot-at=1:a.png", "--fps=30"]);

        Assert.Equal((spaced.Run.Seed, spaced.Width, spaced.Height, spaced.Input, spaced.Fps), (joined.Run.Seed, joined.Width, joined.Height, joined.Input, joined.Fps));
        // Compared apart from the tuple because `Assert.Equal` goes through a collection item by
        // item, whereas a tuple would use the collection's own `Equals`, which for arrays and
        // lists compares references.
        Assert.Equal(spaced.Screenshots, joined.Screenshots);
        // A value that itself starts with dashes can only come after `=`.
        Assert.Equal("--odd", PlayOptions.Parse(["--settings=--odd"]).Run.SettingsFile);
    }

    [Fact]
    public void AScriptFileIsReadWhateverItsName()
    {
        // The name has no extension and is also the word for an action, so only the file's
        // existence can tell the run to read it.
        var file = Path.Combine(folder, "start");
        File.WriteAllText(file, "0.5 start\n");

        // A limit of 1 s leaves time for the script's entry at 0.5 s to take effect, which the
        // `start` event then proves.
        var sim = CliRun.Of("sim", "--settings", Path.Combine(folder, "s.json"), "--level", "1", "--input", file, "--max-time", "1");

        // Passing stderr as the assertion message makes a failing run show its own error instead
        // of just a wrong code.
        Assert.True(sim.Code == 0, sim.Err);
        Assert.Contains(JsonNode.Parse(sim.Out)!["events"]!.AsArray(), e => (string?)e!["type"] == "start");
    }

    [Fact]
    public void TheSimRunsWithEitherSpelling()
    {
        var settings = Path.Combine(folder, "s.json");
        var run = CliRun.Of("sim", "--seed=3", "--level", "1", "--input", "0.5 start", "--settings=" + settings, "--max-time=2");

        Assert.True(run.Code == 0, run.Err);
        var summary = JsonNode.Parse(run.Out)!;
        Assert.Equal(1, (int)summary["level"]!);
        // Nothing ends the level within 2 s, so the clock has to reach the limit given as
        // `--max-time=2`. The time is compared to three decimals, as it comes from adding up
        // steps.
        Assert.Equal(2.0, (double)summary["time"]!, 3);
        Assert.Contains(summary["events"]!.AsArray(), e => (string?)e!["type"] == "start");
    }

    [WindowFact]
    public void ThePlayCommandTakesAnOptionWithAnEqualsSign()
    {
        // Runs the program as a separate process, and `--frames 1` keeps it short enough to end by
        // itself with exit code 0.
        var r = SplitrunProcess.Run(folder, ["play", "--seed=3", "--frames", "1", "--settings=" + Path.Combine(folder, "s.json")]);

        Assert.True(r.ExitCode == 0, r.Stderr);
    }
}
