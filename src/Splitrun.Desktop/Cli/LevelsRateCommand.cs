/*
 * Measures existing levels by simulated play and prints the figures as a table or as JSON. Rate
 * loads the levels, numbers them, has a LevelRater play them over a worker pool, and hands the
 * ratings to Table or Json, and to RatingPlot if a picture is wanted. The figures go to stdout and
 * the remarks to stderr, so the output can be piped. A level the solver did not win stays in the
 * list without swipes, slack or length, and makes the exit code LevelsCommand.Unsolved.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Splitrun.Desktop.Tools;
using Splitrun.Game.Content;

namespace Splitrun.Desktop.Cli;

/// <summary>`splitrun levels rate FILE|DIR`: how many simulated players of each skill win each level.</summary>
public static class LevelsRateCommand
{
    internal static readonly Option[] Known =
    [
        Option.Value("--players", "N", $"simulated players a level (default {LevelRater.DefaultPlayers})"),
        Option.Value("--seed", "S", "the seed of the players' timing (the same seed gives the same figures)"),
        Option.Flag("--json", "prints, for tools, a list with one object a level"),
        Option.Value("--plot", "PNG", "draws the curve of the share who win across the levels"),
        LevelsCommand.Workers,
    ];

    public static int Rate(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // One positional argument is allowed, so a second path is refused by the reader; a missing
        // one is caught below, after help.
        var o = new OptionReader(args, Known, maxPositional: 1);
        if (o.Help) return CommandLine.PrintUsage(stdout, LevelsCommand.Usage);
        if (o.Positional.Count == 0) throw new UsageException("a level file or a folder of levels is needed");
        int players = o.Int("--players", 1, 100_000) ?? LevelRater.DefaultPlayers;
        ulong seed = (ulong)(o.Int("--seed", 0, int.MaxValue) ?? (int)LevelRater.DefaultSeed);
        // Checked before the rating starts, so a plot path in a missing folder fails at once
        // instead of after the simulation.
        var plot = o.FileToWrite("--plot");
        var levels = LevelsCommand.Levels(o.Positional[0]);
        // The number comes from the file name, else from the 1-based place in the list:
        // level-12.json is 12 wherever it stands, and another name in third place is 3.
        var numbered = levels.Select((l, i) => (Number(l.File) ?? i + 1, l)).ToList();
        using var pool = ProcessTrialWorker.Pool(o.Int("--workers", 1, 256) ?? 0);
        var ratings = new LevelRater(pool, players, seed).Rate(numbered);

        // Json ends without a line break, so WriteLine adds it; Table ends each row itself.
        if (o.Flag("--json")) stdout.WriteLine(Json(ratings));
        else stdout.Write(Table(ratings, players));
        if (plot is not null)
        {
            File.WriteAllBytes(plot, RatingPlot.Draw(ratings));
            stderr.WriteLine($"{plot}: the curve of {ratings.Count} levels");
        }

        foreach (var r in ratings.Where(r => !r.Solved)) stderr.WriteLine($"{r.Level.File}: {CommandLine.OneLine(r.Statement!)}");
        // All is true for an empty list, so no ratings counts as success.
        return ratings.All(r => r.Solved) ? CommandLine.Ok : LevelsCommand.Unsolved;
    }

    /// <summary>N of level-N.json; null for another name.</summary>
    public static int? Number(string file)
    {
        var stem = Path.GetFileNameWithoutExtension(file);
        // NumberStyles.None admits digits only, and a leading zero is refused, so each number has
        // one spelling: level-7 gives 7, but level-07, level-0, level-+7 and a number too big for
        // an int give null.
        return stem.StartsWith("level-", StringComparison.Ordinal)
            && int.TryParse(stem.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 && !stem.AsSpan(6).StartsWith("0") ? n : null;
    }

    public static string Table(IReadOnlyList<LevelRating> ratings, int players)
    {
        var b = new StringBuilder();
        var skills = PlayerSkill.All;
        // At least 4, the length of the "name" heading, and at most 28. Max throws on an empty
        // list, hence the separate case.
        int nameWidth = Math.Clamp(ratings.Count == 0 ? 4 : ratings.Max(r => r.Level.Name.Length), 4, 28);
        b.Append(CultureInfo.InvariantCulture, $"# wins of {players} simulated players a skill ({string.Join(", ", skills.Select(s => s.Name))}; the rating is '{PlayerSkill.Regular.Name}')\n");
        b.Append("level  ").Append("name".PadRight(nameWidth)).Append(' ');
        // Eight wide, to stand over the seven places and percent sign of each share below.
        foreach (var s in skills) b.Append(s.Name.PadLeft(8));
        b.Append("  swipes  slack  length\n");
        foreach (var r in ratings)
        {
            // A name of 30 characters in a column of 28 keeps its first 27 and the ellipsis, so
            // the columns stay aligned.
            var name = r.Level.Name.Length > nameWidth ? r.Level.Name[..(nameWidth - 1)] + "…" : r.Level.Name;
            b.Append(CultureInfo.InvariantCulture, $"{r.Number,5}  ").Append(name.PadRight(nameWidth)).Append(' ');
            if (!r.Solved)
            {
                b.Append("  not won by the solver\n");
                continue;
            }

            // To a tenth: 197 of 200 is 98.5 %, which a whole percent would round one way here and another elsewhere.
            foreach (var w in r.Wins) b.Append(CultureInfo.InvariantCulture, $"{Math.Round(w * 100, 1),7:0.#}%");
            b.Append(CultureInfo.InvariantCulture, $"  {r.Swipes,6}  {r.Slack,5:0.00}  {r.Length,5:0.0} s\n");
        }

        return b.ToString();
    }

    public static string Json(IReadOnlyList<LevelRating> ratings)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read, because that flushes what it still
        // buffers; reading earlier could cut the JSON short.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartArray();
            foreach (var r in ratings)
            {
                w.WriteStartObject();
                w.WriteNumber("level", r.Number);
                w.WriteString("name", r.Level.Name);
                w.WriteString("file", r.Level.File);
                w.WriteBoolean("solved", r.Solved);
                w.WriteNumber("win", Math.Round(r.Win, 4));
                w.WriteStartObject("wins");
                // Pairs shares with skills by index, so Wins must follow the order of
                // PlayerSkill.All. This runs for unsolved levels too, which therefore need an
                // entry for each skill.
                for (int i = 0; i < PlayerSkill.All.Count; i++) w.WriteNumber(PlayerSkill.All[i].Name, Math.Round(r.Wins[i], 4));
                w.WriteEndObject();
                if (r.Solved)
                {
                    w.WriteNumber("swipes", r.Swipes);
                    w.WriteNumber("slack", Math.Round(r.Slack, 2));
                    w.WriteNumber("length", Math.Round(r.Length, 2));
                }
                else
                {
                    // Stands in place of the three figures above, so a reader of the JSON checks
                    // "solved" before looking for either.
                    w.WriteString("statement", r.Statement);
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
