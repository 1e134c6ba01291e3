/*
 * Checks, solves and previews level files, and routes `rate` and `generate` to their own classes.
 * Check, Solve and Preview read their options first, then load levels, then give each level a
 * LevelSolver that shares one pool of worker processes. Those workers are this same program's
 * hidden `_trial-worker` command, which serves tries over standard input and output. Bad input is
 * thrown as UsageException and becomes an exit code in CommandLine.Guard.
 */
using System.Diagnostics;
using System.Globalization;
using BraskTemplate;
using Splitrun.Desktop.Tools;
using Splitrun.Game.Levels;
using Splitrun.Game.Sim;
using Splitrun.Game.Solver;
using Splitrun.Desktop.Platform;

namespace Splitrun.Desktop.Cli;

/// <summary>`splitrun levels check [FILE|DIR] [--solve]`, `splitrun levels solve FILE|DIR`, `splitrun levels preview FILE`.</summary>
public static class LevelsCommand
{
    /// <summary>
    /// Solve's exit code when at least one level was not won. Check does not use it: there an
    /// unsolved level counts as a problem and gives BadInput.
    /// </summary>
    public const int Unsolved = 1;

    /// <summary>
    /// Every subcommand here prints this whole text for `--help`, not just its own part.
    /// </summary>
    public static string Usage => string.Join("\n",
        CommandLine.Describe("splitrun levels check [FILE|DIR] [OPTIONS]", "checks a level file, or a folder of levels as the game plays it (default: the shipped levels)", CheckOptions),
        CommandLine.Describe("splitrun levels solve FILE|DIR [OPTIONS]", "prints a winning script for each level, or says what it searched (exit 1)", SolveOptions),
        CommandLine.Describe("splitrun levels preview FILE --out PNG [OPTIONS]", "draws the level from above, with the formations of a winning run", PreviewOptions),
        CommandLine.Describe("splitrun levels rate FILE|DIR [OPTIONS]", "how many simulated players of each skill win each level", LevelsRateCommand.Known),
        CommandLine.Describe("splitrun levels generate --seed S --count N --difficulty A..B --out DIR [OPTIONS]",
            "proven levels made of designed phrases, each with its winning script and a rating inside the band", LevelsGenerateCommand.Known));

    internal static readonly Option Workers = Option.Value("--workers", "N", "solver worker processes (default: one a processor)");

    /// <summary>
    /// Must stay above the option arrays, as must Workers: static fields are initialised in textual
    /// order, so an array declared earlier would hold null in its place.
    /// </summary>
    private static readonly Option TriesOption = Option.Value("--tries", "N", "how many tries of the game the solver may play in its search of a level (default 500)");

    internal static readonly Option[] CheckOptions =
    [
        Option.Flag("--solve", "also fails every level of the loop that no script wins"),
        Option.Flag("--timeline", "for each item, when the crowd's front reaches it and what each formation meets there"),
        TriesOption,
        Workers,
    ];

    internal static readonly Option[] SolveOptions =
    [
        TriesOption,
        Workers,
        Option.Flag("--no-snapshots", "plays every try from the level's start instead of from a snapshot of the world (to measure the snapshots)"),
    ];

    internal static readonly Option[] PreviewOptions =
    [
        Option.Value("--out", "PNG", "the picture to write"),
        Option.Value("--solution", "SCRIPT", "the run whose formations the band shows (default: the level's file in solutions/ beside it, else the solver's)"),
        TriesOption,
        Workers,
    ];

    /// <summary>
    /// RunSubcommand looks names up here. The leading underscore keeps `_trial-worker` out of the
    /// list shown in error messages, though it still runs.
    /// </summary>
    private static readonly (string Name, Func<string[], TextWriter, TextWriter, int> Run)[] Commands =
    [
        ("check", Check),
        ("solve", Solve),
        ("preview", Preview),
        ("rate", LevelsRateCommand.Rate),
        ("generate", LevelsGenerateCommand.Generate),
        ("_trial-worker", TrialWorker),
    ];

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        CommandLine.RunSubcommand("splitrun levels", Usage, Commands, args, stdout, stderr);

    public static int Check(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var o = new OptionReader(args, CheckOptions, maxPositional: 1);
        if (o.Help) return CommandLine.PrintUsage(stdout, Usage);
        var dir = o.Positional.Count > 0 ? o.Positional[0] : LevelFiles.DefaultDirectory;
        // A file is checked on its own, as solve and preview take one: its folder's loop is not asked about.
        bool oneFile = File.Exists(dir);
        // Stays 1 for a single file; LevelFiles.Check overwrites it with the folder's count.
        int checkedFiles = 1;
        var problems = oneFile ? LevelFiles.CheckFile(dir)
            : Directory.Exists(dir) ? LevelFiles.Check(dir, out checkedFiles)
            : [$"{dir}: no such level file or folder"];
        bool solve = o.Flag("--solve"), timeline = o.Flag("--timeline");
        // Solving and timelines wait until the plain checks find nothing, since the loop below
        // reads every level without catching errors.
        if (problems.Count == 0 && (solve || timeline))
        {
            var loop = oneFile ? null : LevelLoop.Of(dir);
            // Level numbers start at 1: a loop of 3 gives the files for 1, 2 and 3. Other files in
            // the folder are not solved.
            var files = loop is null ? [dir] : Enumerable.Range(1, loop.Count).Select(n => Path.Combine(dir, LevelFiles.FileName(n))).ToList();
            // One pool serves every level and is disposed when this block ends. 0 stands for
            // `--workers` not given, as the option itself accepts only 1 to 256.
            using var pool = ProcessTrialWorker.Pool(o.Int("--workers", 1, 256) ?? 0);
            foreach (var file in files)
            {
                var level = LevelFileReader.Read(file);
                // Built even for `--timeline` alone, because the timeline needs the solver's
                // Groups.
                var solver = new LevelSolver(level, pool, Tries(o));
                if (timeline) stdout.Write(LevelTimeline.Of(level, solver.Groups).Text());
                if (!solve) continue;
                var result = solver.Solve();
                // Joins the same list as the file problems, so one unsolved level makes the
                // command fail, but the remaining levels are still tried.
                if (!result.Solved) problems.Add($"{file}: {result.Statement}");
            }
        }

        foreach (var p in problems) stderr.WriteLine(CommandLine.OneLine(p));
        if (problems.Count > 0) return CommandLine.BadInput;
        var solved = solve ? ", each won by a script the solver found" : "";
        stdout.WriteLine(oneFile
            ? $"{dir}: playable{(solve ? ", won by a script the solver found" : "")}"
            : $"{dir}: {checkedFiles} level files, all playable{solved}");
        return CommandLine.Ok;
    }

    public static int Solve(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var o = new OptionReader(args, SolveOptions, maxPositional: 1);
        if (o.Help) return CommandLine.PrintUsage(stdout, Usage);
        if (o.Positional.Count == 0) throw new UsageException("a level file or a folder of levels is needed");
        var target = o.Positional[0];
        // Every level is loaded before the pool is made, so an unreadable one fails before any
        // solving starts.
        var levels = Levels(target);
        using var pool = ProcessTrialWorker.Pool(o.Int("--workers", 1, 256) ?? 0);
        bool all = true;
        foreach (var level in levels)
        {
            var clock = Stopwatch.StartNew();
            // The pool's count runs on across levels, so this level's share is a difference:
            // 12,000 before and 15,500 after gives 3,500.
            long frames = pool.Frames;
            var result = new LevelSolver(level, pool, Tries(o)) { Resume = !o.Flag("--no-snapshots") }.Solve();
            frames = pool.Frames - frames;
            double seconds = clock.Elapsed.TotalSeconds;
            // Headings and blank separators appear only with several levels. For one solved level
            // stdout holds just the script, ready to redirect to a file, while timings go to
            // stderr.
            if (levels.Count > 1) stdout.WriteLine($"# {level.File}");
            if (result.Solved)
            {
                stdout.Write(result.Script());
                var t = result.Tightest;
                // Tightest is null when there is no swipe to measure. The invariant culture keeps
                // a decimal point whatever the system's language.
                var tightest = t is null ? "no swipes" : string.Create(CultureInfo.InvariantCulture,
                    $"{result.Swipes.Count} swipes, the tightest (at {t.Time:0.00} s) may start {t.Earliest:0.00} to {t.Latest:0.00} s (slack {t.Slack:0.00} s)");
                stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level.File}: solved in {seconds:0.0} s: {tightest}; {result.Tries} tries of the game, {frames} frames stepped"));
            }
            else
            {
                // Remembered for the exit code only; the loop goes on to the next level.
                all = false;
                stdout.WriteLine($"# {CommandLine.OneLine(result.Statement!)}");
                // The furthest try, to play in the sim and see where it goes wrong.
                if (!result.Proven) stdout.Write(result.BestTryScript());
                stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level.File}: {CommandLine.OneLine(result.Statement!)} ({seconds:0.0} s)"));
            }

            if (levels.Count > 1) stdout.WriteLine();
        }

        return all ? CommandLine.Ok : Unsolved;
    }

    /// <summary>
    /// The level from above as a PNG. The band of formations comes from <c>--solution</c>, else from the
    /// level's file in the solutions folder beside it, else from the solver.
    /// </summary>
    public static int Preview(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var o = new OptionReader(args, PreviewOptions, maxPositional: 1);
        if (o.Help) return CommandLine.PrintUsage(stdout, Usage);
        if (o.Positional.Count == 0) throw new UsageException("a level file is needed");
        var output = o.FileToWrite("--out") ?? throw new UsageException("option --out FILE.png is needed");
        var file = o.Positional[0];
        if (!File.Exists(file)) throw new UsageException($"no level file '{file}'");
        // The file was just found to exist, so Levels returns a list of exactly one.
        var level = Levels(file)[0];
        // Checked before any script is run or solver started, so that work is not spent on a
        // picture that cannot be drawn.
        if (!DisplayCheck.HasDisplay()) throw new UsageException(DisplayCheck.Message);

        var given = o.Text("--solution");
        // For `levels/a.txt` this is `levels/solutions/a.txt`. GetFullPath comes first because a
        // bare file name has no directory part.
        var beside = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file))!, "solutions", Path.GetFileNameWithoutExtension(file) + ".txt");
        IReadOnlyList<(float, int)>? band = null;
        string note;
        // `--solution` wins over the file beside the level; the solver runs only when neither is
        // there.
        var script = given ?? (File.Exists(beside) ? beside : null);
        if (script is not null)
        {
            string text;
            try
            {
                // `--solution` takes a path or the script itself: text that names no existing file
                // is used as the script.
                text = File.Exists(script) ? File.ReadAllText(script) : script;
                // The parsed result is dropped; the call is here so that a malformed script ends
                // as a usage error before the run.
                InputScript.Parse(text, $"input script {script}");
            }
            catch (Exception e) when (e is InputScriptException or IOException or UnauthorizedAccessException)
            {
                throw new UsageException(e.Message);
            }

            // A single try played in this process, with no worker pool. Sample asks for the
            // formations that become the band.
            var run = new TrialRunner(level).Run(new TrialRequest { Script = text, Sample = true });
            // Won is nullable, so a run with no verdict counts as not winning.
            if (run.Won == true)
            {
                band = run.Samples;
                note = File.Exists(script) ? $"The band: the formations of {Path.GetFileName(script)}." : "The band: the formations of the given script.";
            }
            else
            {
                // A losing script is not an error: the picture is still written, without a band,
                // and the exit code is Ok.
                note = "The solution given does not win this level: no band.";
            }
        }
        else
        {
            using var pool = ProcessTrialWorker.Pool(o.Int("--workers", 1, 256) ?? 0);
            var result = new LevelSolver(level, pool, Tries(o)).Solve();
            band = result.Solved ? result.Band : null;
            note = result.Solved ? "The band: the formations of a script the solver found." : "No script wins this level: no band.";
        }

        LevelPreview.Write(level, band, note, output);
        stdout.WriteLine($"{output}: {level.Name}, {note}");
        return CommandLine.Ok;
    }

    /// <summary>
    /// Shared by check, solve and preview, so the range and the default are the same in all three.
    /// </summary>
    private static int Tries(OptionReader o) => o.Int("--tries", 1, 1_000_000) ?? LevelSolver.DefaultTries;

    /// <summary>A level file, or the levels of a folder's loop; any that cannot be read is a usage error.</summary>
    internal static List<LevelDefinition> Levels(string target)
    {
        try
        {
            if (File.Exists(target)) return [LevelFileReader.Read(target)];
            // Tested after the file case, so a target that is neither gets one message covering
            // both.
            if (!Directory.Exists(target)) throw new UsageException($"no level file or folder '{target}'");
            var loop = LevelLoop.Of(target);
            var found = new List<LevelDefinition>();
            for (int n = 1; n <= loop.Count; n++)
            {
                var file = Path.Combine(target, LevelFiles.FileName(n));
                // A gap in the numbering stops the command rather than being skipped, so callers
                // never work on a partial loop.
                if (!File.Exists(file)) throw new UsageException($"{target}: {LevelFiles.FileName(n)} missing (the game plays levels 1 to {loop.Count})");
                found.Add(LevelFileReader.Read(file));
            }

            return found;
        }
        catch (LevelConfigurationException e)
        {
            // Rethrown so that Guard reports a malformed level as one line with exit code 2.
            throw new UsageException(e.Message);
        }
    }

    /// <summary>The hidden worker a solver starts: plays the tries it reads from its input, one a line.</summary>
    private static int TrialWorker(string[] args, TextWriter stdout, TextWriter stderr)
    {
        _ = new OptionReader(args, []);
        // Requests come from Console.In directly, since commands are handed only writers. Stdout
        // is the server's channel here, so this command prints nothing of its own to it.
        TrialServer.Serve(Console.In, stdout);
        return CommandLine.Ok;
    }
}
