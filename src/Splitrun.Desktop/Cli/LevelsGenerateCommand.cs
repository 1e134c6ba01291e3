/*
 * Searches for several levels at once and writes the ones found as numbered files with their
 * winning scripts. Generate checks the options, picks a theme for each level, then runs one
 * LevelForge per level over a shared worker pool and a shared temporary folder. Each search stores
 * its result only at its own index of two arrays, so the files and messages follow afterwards from
 * a single thread, in ascending level number. A level that found nothing is reported to stderr and
 * changes the exit code, while the others are still written.
 */
using System.Diagnostics;
using System.Globalization;
using Splitrun.Desktop.Tools;
using Splitrun.Game.Content;
using Splitrun.Game.Levels;

namespace Splitrun.Desktop.Cli;

/// <summary>
/// `splitrun levels generate --seed S --count N --difficulty A..B --out DIR [--first K]`: N proven levels,
/// level-K.json on (K = 1 unless given), each with its winning script in DIR/solutions and a rating inside
/// the band. The difficulty is the share of default-skill players who lose, 0 to 1.
/// </summary>
public static class LevelsGenerateCommand
{
    /// <summary>
    /// OptionReader refuses a name that is not in this list, and Generate reads values by the same
    /// strings. The ranges told here are enforced by the calls in Generate, so the two change
    /// together.
    /// </summary>
    internal static readonly Option[] Known =
    [
        Option.Value("--seed", "S", "the seed: the same seed writes the same bytes"),
        Option.Value("--count", "N", "how many levels to make, 1 to 1000"),
        Option.Value("--difficulty", "A..B", "the band each level's rating must fall in: the share of default-skill players who lose, 0 to 1"),
        Option.Value("--out", "DIR", "the folder for level-K.json and solutions/"),
        Option.Value("--first", "K", "the number of the first level made (default 1)"),
        Option.Value("--players", "N", $"simulated players rating each level (default {LevelRater.DefaultPlayers})"),
        Option.Value("--start", "D", "the difficulty the first try aims at (for tuning the generator)"),
        Option.Flag("--trace", "prints to stderr a line for each candidate measured: how it rated and what it cost (for tuning the generator)"),
        LevelsCommand.Workers,
    ];

    public static int Generate(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Help has to be answered before any value is read: the reader stops parsing when it sees
        // it, so a required option would look missing.
        var o = new OptionReader(args, Known);
        if (o.Help) return CommandLine.PrintUsage(stdout, LevelsCommand.Usage);
        // Int returns null only for an absent option, which makes it required here; a malformed or
        // out-of-range value throws inside Int. The minimum of 0 keeps the cast from meeting a
        // negative.
        ulong seed = (ulong)(o.Int("--seed", 0, int.MaxValue) ?? throw new UsageException("option --seed S is needed"));
        int count = o.Int("--count", 1, 1000) ?? throw new UsageException("option --count N is needed");
        int first = o.Int("--first", 1, 100_000) ?? 1;
        var (lowest, highest) = Band(o.Text("--difficulty") ?? throw new UsageException("option --difficulty A..B is needed"));
        var output = o.Text("--out") ?? throw new UsageException("option --out DIR is needed");
        if (File.Exists(output)) throw new UsageException($"option --out: '{output}' is a file, not a folder");
        int players = o.Int("--players", 1, 100_000) ?? LevelRater.DefaultPlayers;

        // Made before the search, so a folder that cannot be created stops the run before time is
        // spent. This creates the output folder too.
        Directory.CreateDirectory(Path.Combine(output, "solutions"));
        var work = Directory.CreateTempSubdirectory("splitrun-generate-").FullName;
        // Chosen in order before the parallel part, because each theme depends on the one before
        // it.
        var themes = Themes(seed, count);
        var made = new ForgedLevel?[count];
        var closest = new ForgedLevel?[count];
        try
        {
            // Declared inside the try so that the pool is disposed before the finally block
            // deletes the folder its work uses.
            using var pool = ProcessTrialWorker.Pool(o.Int("--workers", 1, 256) ?? 0);
            var clock = Stopwatch.StartNew();
            bool trace = o.Flag("--trace");
            // Number excludes its lower bound, so a bound just under 0 lets 0 itself through.
            double? start = o.Number("--start", -0.01, LevelGenerator.MaxDifficulty);
            // Every level at once, up to twice as many as there are workers: one level's search plays a try or a
            // rating at a time and its solver's rounds are narrower than the pool, so a level left waiting for a
            // place would only make the run's end wait for it.
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(pool.Workers, Math.Min(count, 2 * pool.Workers)) }, i =>
            {
                var forge = new LevelForge(pool, work)
                {
                    Players = players,
                    StartDifficulty = start,
                    Trace = trace ? line => Trace(stderr, clock, first + i, line) : null,
                };
                // The seed is mixed with the level's number, not its index: level 5 gets the same
                // mixed seed from --first 5 as from --first 1. Its theme goes by the index i.
                made[i] = forge.Make(LevelForge.Mix(seed, (ulong)(first + i)), lowest, highest, themes[i], out closest[i]);
            });
        }
        finally
        {
            // Parallel.For returns or throws only after its running iterations have ended, so no
            // search is still under way here.
            Directory.Delete(work, recursive: true);
        }

        bool all = true;
        for (int i = 0; i < count; i++)
        {
            int n = first + i;
            var level = made[i];
            if (level is null)
            {
                all = false;
                // Win is the share who won, and the band counts losers, hence the subtraction: a
                // Win of 0.7 prints as 30%.
                var near = closest[i] is { } c ? string.Create(CultureInfo.InvariantCulture, $"; the nearest lost {(1 - c.Win) * 100:0}% of players") : "";
                stderr.WriteLine($"level {n}: no level in {Attempts()} attempts rated inside the band{near}");
                continue;
            }

            var file = Path.Combine(output, LevelFiles.FileName(n));
            File.WriteAllText(file, level.Text);
            File.WriteAllText(Path.Combine(output, "solutions", $"level-{n.ToString(CultureInfo.InvariantCulture)}.txt"), level.Solution.Script());
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{file}: \"{level.Solution.Level.Name}\", {level.Solution.Swipes.Count} swipes, won by {level.Win * 100:0}% of players (attempt {level.Attempts})"));
        }

        return all ? CommandLine.Ok : LevelsCommand.Unsolved;

        static int Attempts() => LevelForge.DefaultAttempts;
    }

    private static void Trace(TextWriter stderr, Stopwatch clock, int level, string line)
    {
        // Searches on several threads share this writer, so the lock keeps each trace line whole.
        lock (stderr) stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clock.Elapsed.TotalSeconds,6:0.0} s  level {level}, {line}"));
    }

    /// <summary>"A..B", 0 ≤ A ≤ B ≤ 1.</summary>
    public static (double Lowest, double Highest) Band(string text)
    {
        // "0.2..0.4" splits into 0.2 and 0.4, while a lone "0.2" gives one part and is refused.
        // NaN fails the comparisons, and equal ends such as 0.3..0.3 pass.
        var parts = text.Split("..");
        if (parts.Length == 2
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double a)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double b)
            && a >= 0 && b <= 1 && a <= b)
            return (a, b);
        throw OptionReader.Bad("--difficulty", text, "a band A..B of the share of players who lose, with 0 ≤ A ≤ B ≤ 1 (0.2..0.4)");
    }

    /// <summary>A theme for each level, never the one of the level before.</summary>
    private static string[] Themes(ulong seed, int count)
    {
        var themes = new string[count];
        var all = LevelTheme.All;
        for (int i = 0; i < count; i++)
        {
            var choices = all.Where(t => i == 0 || t.Name != themes[i - 1]).ToList();
            // The pick depends only on the seed, the index and the theme before, so a run repeats
            // exactly. More than one level needs at least two theme names, or the remainder would
            // divide by zero.
            themes[i] = choices[(int)(LevelForge.Mix(seed ^ 0x7E3E, (ulong)i) % (ulong)choices.Count)].Name;
        }

        return themes;
    }
}
