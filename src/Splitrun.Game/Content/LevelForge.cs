using System.Globalization;
using Splitrun.Game.Levels;
using Splitrun.Game.Solver;

namespace Splitrun.Game.Content;

/// <summary>A generated level that passed: its file's text, the solver's winning script, and how it rated.</summary>
public sealed record ForgedLevel(string Text, SolveResult Solution, double Win, double Difficulty, int Attempts);

/// <summary>
/// Makes proven levels: the generator writes a candidate, the level reader checks it, the solver must win
/// it and, when a band is asked for, the simulated players' losses must fall inside it. A layout's rating
/// is measured where it falls: which phrase stopped how many of the players who reached it. A layout too
/// hard for the band is made easier by leaving out the phrases whose losses bring it nearest the band's
/// middle (the rest keep their places, so they take about as many as before), one too easy harder by laying
/// copies of the phrases that took players after the last one, measured again, and so on; a layout that
/// cannot be brought into the band is followed by a fresh one with the generator's difficulty moved towards
/// the band (from the third on, two at once). A candidate's players stop once those so far put it
/// plainly outside the band (<see cref="LevelRater.Band"/>). Every step follows from the seed, so one seed
/// makes one level.
/// </summary>
public sealed class LevelForge(TrialPool pool, string workDirectory)
{
    public const int DefaultAttempts = 16;

    /// <summary>Measured versions of one layout, each with other phrases left out, before a fresh layout is tried.</summary>
    private const int EditsPerLayout = 4;

    /// <summary>How far outside the band a version's predicted share of winners may lie and still be measured: the shares do not quite multiply.</summary>
    private const double Tolerance = 0.05;

    /// <summary>
    /// From this fresh layout of a level on (0 the first), each is measured beside a second one at once: a
    /// level that needs this many is most often what the whole run waits for, on workers the levels made
    /// already left idle. The first of the two in the band is taken, so the pair makes what the seed makes.
    /// </summary>
    public int PairsFrom { get; init; } = 2;

    /// <summary>The second layouts' numbers: apart from the first ones'.</summary>
    private const ulong PairSeeds = 1 << 20;

    /// <summary>How much easier a fresh layout comes after a hard one that could not be eased into the band.</summary>
    private const double HardStep = 0.1;

    public int MaxAttempts { get; init; } = DefaultAttempts;
    public int Players { get; init; } = LevelRater.DefaultPlayers;
    public ulong RatingSeed { get; init; } = LevelRater.DefaultSeed;

    /// <summary>Told a line for each candidate measured: which it was, how it rated and the frames it cost.</summary>
    public Action<string>? Trace { get; init; }

    /// <summary>The generator's difficulty of the first attempt; null guesses it from the band.</summary>
    public double? StartDifficulty { get; init; }

    /// <summary>
    /// The generator's difficulty to start a band from, 0.7 above its top (a band of 30 to 45 % lost starts
    /// at 1.15): the players win a generated level of one difficulty by shares spread wide, most often more
    /// than the band asks, and a too easy layout can be hardened only by what its phrases took.
    /// </summary>
    public static double Guess(double lowest, double highest) => Math.Clamp(0.7 + highest, 0, LevelGenerator.MaxDifficulty);

    /// <summary>
    /// A level whose share of default-skill players who lose lies within <paramref name="lowest"/> ..
    /// <paramref name="highest"/>; null when none of the attempts did (<paramref name="closest"/> then holds
    /// the nearest proven one, if any).
    /// </summary>
    public ForgedLevel? Make(ulong seed, double lowest, double highest, string? theme, out ForgedLevel? closest)
    {
        closest = null;
        double below = 0, above = LevelGenerator.MaxDifficulty;
        double d = StartDifficulty ?? Guess(lowest, highest);
        double middle = (lowest + highest) / 2;
        int attempts = 0;
        for (int layout = 0; attempts < MaxAttempts; layout++)
        {
            var layoutSeed = Mix(seed, (ulong)layout);
            var eased = new HashSet<int>();
            var measured = new List<HashSet<int>>();
            // What each phrase took of the players who reached it, as last measured (phrases left out keep theirs).
            var takes = new Dictionary<int, double>();
            double? firstLoss = null;
            for (int edit = 0; edit < EditsPerLayout && attempts < MaxAttempts; edit++)
            {
                attempts++;
                Candidate? t;
                if (edit == 0 && layout >= PairsFrom && attempts < MaxAttempts)
                {
                    // A level this far on is most likely the run's last: two fresh layouts at once, the first of
                    // them in the band taken, else the nearer one eased or hardened on.
                    var other = Mix(seed, PairSeeds + (ulong)layout);
                    int one = attempts++;
                    Candidate? a = null, b = null;
                    Parallel.Invoke(
                        () => a = Rated(layoutSeed, d, theme, eased, one, (1 - highest, 1 - lowest)),
                        () => b = Rated(other, d, theme, eased, one + 1, (1 - highest, 1 - lowest)));
                    foreach (var c in new[] { a, b })
                    {
                        if (c is null) continue;
                        if (InBand(c)) return c.Level;
                        if (closest is null || Miss(c.Level, lowest, highest) < Miss(closest, lowest, highest)) closest = c.Level;
                    }

                    bool second = b is not null && (a is null || Miss(b.Level, lowest, highest) < Miss(a.Level, lowest, highest));
                    (t, layoutSeed) = second ? (b, other) : (a, layoutSeed);
                }
                else
                {
                    t = Rated(layoutSeed, d, theme, eased, attempts, (1 - highest, 1 - lowest));
                }

                if (t is null) break;
                double loss = 1 - t.Level.Win;
                firstLoss ??= loss;
                if (InBand(t)) return t.Level;
                if (closest is null || Miss(t.Level, lowest, highest) < Miss(closest, lowest, highest)) closest = t.Level;
                foreach (var (k, take) in Takes(t.Falls, t.Players, t.Phrases, eased, t.Copies)) takes[k] = take;
                measured.Add(eased);
                // Shares do not quite multiply (a phrase left out changes what the next one meets): a set
                // measured once is not chosen again. A layout whose shares come in lumps that no set brings
                // near the band (one phrase takes half the players: with it too hard, without it too easy)
                // gives way to a fresh one at once.
                if (Ease(t.Level.Win, eased, takes, 1 - middle, measured, out double predicted) is not { } next
                    || predicted < 1 - highest - Tolerance || predicted > 1 - lowest + Tolerance) break;
                eased = next;
            }

            // Easy layouts raise the floor, hard ones that could not be eased into the band lower the ceiling.
            if (firstLoss is double first)
            {
                if (first < lowest) below = Math.Max(below, d);
                else above = Math.Min(above, d);
            }

            if (below >= above) (below, above) = (Math.Max(0, above - 0.1), Math.Min(LevelGenerator.MaxDifficulty, below + 0.1));
            // A hard layout that no version brought into the band most often had its losses in lumps: the
            // next comes a step easier, not halfway down to the floor.
            if (firstLoss is double loss0) d = loss0 < lowest ? (below + above) / 2 : Math.Max((below + above) / 2, above - HardStep);
        }

        return null;

        bool InBand(Candidate c) => 1 - c.Level.Win >= lowest && 1 - c.Level.Win <= highest && c.Players == Players;
    }

    /// <summary>A candidate rated, with where its players fell and where its phrases lie.</summary>
    private sealed record Candidate(ForgedLevel Level, int Players, IReadOnlyList<float> Falls, IReadOnlyList<PhraseSpan> Phrases, IReadOnlyList<(int Of, PhraseSpan Span)> Copies);

    private Candidate? Rated(ulong seed, double difficulty, string? theme, IReadOnlySet<int> eased, int attempts, (double, double) wins)
    {
        var layout = LevelGenerator.Lay(seed, difficulty, theme, eased);
        var counted = pool.Share();
        var candidate = Proven(layout.Text, seed, eased, difficulty, attempts, counted);
        long solving = counted.Frames;
        string What() => string.Create(CultureInfo.InvariantCulture, $"attempt {attempts}, layout {seed:x16} at {difficulty:0.###}{(eased.Count == 0 ? "" : $" edited {string.Join(',', eased.Order())}")}");
        if (candidate is null)
        {
            Trace?.Invoke($"{What()}: not won by the solver ({solving} frames)");
            return null;
        }

        var rating = new LevelRater(counted, Players, RatingSeed) { Skills = [PlayerSkill.Regular], Band = wins }
            .Rate([(1, candidate.Solution.Level, candidate.Solution)])[0];
        var solution = candidate.Solution;
        Trace?.Invoke(string.Create(CultureInfo.InvariantCulture,
            $"{What()}: won by {rating.Win * 100:0.#}% of {rating.Players} players, {solution.Swipes.Count} swipes, {rating.Length:0.#} s; solving {solution.SearchTries} + {solution.Tries - solution.SearchTries} tries, {solving} frames; rating {counted.Frames - solving} frames; taken {string.Join(", ", Takes(rating.Falls, rating.Players, layout.Phrases, eased, layout.Copies).Select(t => $"{KindOf(layout, t.Phrase)} {t.Take * 100:0}%"))}"));
        return new Candidate(candidate with { Win = rating.Win }, rating.Players, rating.Falls, layout.Phrases, layout.Copies);
    }

    /// <summary>
    /// For each hazard phrase kept, and each copy laid (<see cref="LevelGenerator.CopyOf"/>): the share of the
    /// players reaching it that it stopped. A player stopped from a little before a phrase's first item on (a
    /// crowd dies at the front of an obstacle, or on the road just before it for a late swipe) up to the next
    /// phrase counts for it.
    /// </summary>
    internal static IEnumerable<(int Phrase, double Take)> Takes(IReadOnlyList<float> falls, int players, IReadOnlyList<PhraseSpan> phrases, IReadOnlySet<int> eased, IReadOnlyList<(int Of, PhraseSpan Span)>? copies = null)
    {
        const float Before = 4, After = 15;
        var kept = Enumerable.Range(0, phrases.Count).Where(k => phrases[k].Hazard && !eased.Contains(k)).Select(k => (Id: k, Span: phrases[k]))
            .Concat((copies ?? []).Select(c => (Id: LevelGenerator.CopyOf(c.Of), c.Span))).OrderBy(p => p.Span.From).ToList();
        var sorted = falls.Order().ToList();
        for (int i = 0; i < kept.Count; i++)
        {
            var span = kept[i].Span;
            float from = span.From - Before;
            float to = i + 1 < kept.Count ? kept[i + 1].Span.From - Before : span.To + After;
            int stopped = sorted.Count(f => f >= from && f < to);
            // The winners reached it too: they are not among the falls.
            int reached = players - sorted.Count(f => f < from);
            yield return (kept[i].Id, (double)stopped / Math.Max(1, reached));
        }
    }

    private static string KindOf(GeneratedLayout layout, int id) => id < LevelGenerator.CopyBase ? layout.Phrases[id].Kind : layout.Phrases[id - LevelGenerator.CopyBase].Kind;

    /// <summary>Copies laid at most: each lengthens the level, and so every try of it.</summary>
    internal const int MostCopies = 3;

    /// <summary>
    /// The phrases to leave out, and the copies to lay, for a share of winners nearest <paramref name="target"/>:
    /// from a layout won by <paramref name="won"/> with the edits <paramref name="eased"/>, leaving a phrase out
    /// wins back those it took, and putting one back takes them again; a copy of a phrase not yet laid takes
    /// about what the phrase took. Fewer edits where two sets come as near.
    /// </summary>
    /// <returns>Null when no set not yet <paramref name="measured"/> comes nearer than the one measured last.</returns>
    internal static HashSet<int>? Ease(double won, IReadOnlySet<int> eased, IReadOnlyDictionary<int, double> takes, double target, IReadOnlyList<HashSet<int>>? measured = null) =>
        Ease(won, eased, takes, target, measured, out _);

    /// <param name="predicted">The share of winners the set returned is expected to have.</param>
    internal static HashSet<int>? Ease(double won, IReadOnlySet<int> eased, IReadOnlyDictionary<int, double> takes, double target, IReadOnlyList<HashSet<int>>? measured, out double predicted)
    {
        // A copy's take, measured once laid, else its phrase's.
        var all = new Dictionary<int, double>(takes);
        foreach (var (k, take) in takes)
        {
            if (k < LevelGenerator.CopyBase) all.TryAdd(LevelGenerator.CopyOf(k), take);
        }

        var choices = all.Where(t => t.Value > 0).OrderByDescending(t => t.Value).ThenBy(t => t.Key).Take(12).Select(t => t.Key).ToList();
        double Log(double share) => Math.Log(Math.Clamp(share, 0.5 / 200, 1));
        double now = Log(won);
        // A copy's take is a guess from its phrase's: of sets about as near, the one with fewer copies.
        const double CopyDoubt = 0.01;
        static int Copies(HashSet<int> set) => set.Count(k => k >= LevelGenerator.CopyBase);
        HashSet<int> best = new(eased);
        double bestMiss = Math.Abs(won - target) + CopyDoubt * Copies(best);
        predicted = won;
        for (int mask = 0; mask < 1 << choices.Count; mask++)
        {
            double at = now;
            var set = new HashSet<int>(eased);
            for (int j = 0; j < choices.Count; j++)
            {
                int k = choices[j];
                // A phrase in the set is left out (its players win again); a copy in the set is laid (it takes them).
                double keep = -Log(1 - Math.Min(all[k], 0.95)) * (k < LevelGenerator.CopyBase ? 1 : -1);
                bool edit = (mask >> j & 1) == 1;
                if (edit && set.Add(k)) at += keep;
                else if (!edit && set.Remove(k)) at -= keep;
            }

            // A copy of a phrase left out would only move it.
            if (Copies(set) > MostCopies || set.Any(k => k >= LevelGenerator.CopyBase && set.Contains(k - LevelGenerator.CopyBase))) continue;
            double miss = Math.Abs(Math.Exp(at) - target) + CopyDoubt * Copies(set);
            if (measured is not null && measured.Any(m => m.SetEquals(set))) continue;
            if (miss < bestMiss - 1e-9 || (Math.Abs(miss - bestMiss) <= 1e-9 && set.Count < best.Count))
                (best, bestMiss, predicted) = (set, miss, Math.Exp(at));
        }

        return best.SetEquals(eased) ? null : best;
    }

    /// <summary>A level at the generator's difficulty <paramref name="difficulty"/> that the solver wins, not rated; null after the attempts.</summary>
    public ForgedLevel? Make(ulong seed, double difficulty, string? theme)
    {
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            if (Proven(Mix(seed, (ulong)attempt), difficulty, theme, attempt + 1) is { } level) return level;
        }

        return null;
    }

    private static double Miss(ForgedLevel level, double lowest, double highest)
    {
        double loss = 1 - level.Win;
        return loss < lowest ? lowest - loss : loss - highest;
    }

    private ForgedLevel? Proven(ulong seed, double difficulty, string? theme, int attempts) =>
        Proven(LevelGenerator.Generate(seed, difficulty, theme), seed, new HashSet<int>(), difficulty, attempts, pool);

    private ForgedLevel? Proven(string text, ulong seed, IReadOnlySet<int> eased, double difficulty, int attempts, TrialPool pool)
    {
        Directory.CreateDirectory(workDirectory);
        // A file of its own for each candidate: the solver's workers keep each level file they have read.
        var name = eased.Count == 0 ? $"candidate-{seed:x16}" : $"candidate-{seed:x16}-{string.Join('-', eased.Order())}";
        var file = Path.Combine(workDirectory, name + ".json");
        Write(file, text);
        LevelDefinition level;
        try
        {
            level = LevelFileReader.Read(file);
        }
        catch (BraskTemplate.LevelConfigurationException)
        {
            return null;
        }

        var result = new LevelSolver(level, pool).Solve();
        return result.Solved ? new ForgedLevel(text, result, double.NaN, difficulty, attempts) : null;
    }

    /// <summary>
    /// Writes a whole file at once: another process making the same level in the same folder (the window
    /// and a sim) writes the same bytes, and a worker reading it meanwhile sees the old file or the new, never half.
    /// </summary>
    public static void Write(string file, string text)
    {
        var part = $"{file}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.part";
        File.WriteAllText(part, text);
        File.Move(part, file, overwrite: true);
    }

    public static ulong Mix(ulong a, ulong b) => PlayerNoise.SplitMix(PlayerNoise.SplitMix(a) ^ b);
}
