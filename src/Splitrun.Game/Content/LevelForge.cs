using Splitrun.Game.Levels;
using Splitrun.Game.Solver;

namespace Splitrun.Game.Content;

/// <summary>A generated level that passed: its file's text, the solver's winning script, and how it rated.</summary>
public sealed record ForgedLevel(string Text, SolveResult Solution, double Win, double Difficulty, int Attempts);

/// <summary>
/// Makes proven levels: the generator writes a candidate, the level reader checks it, the solver must win
/// it and, when a band is asked for, the simulated players' losses must fall inside it. A candidate that
/// misses is followed by another with the generator's difficulty moved towards the band (halving the range
/// it can still lie in) and a fresh layout. Every step follows from the seed, so one seed makes one level.
/// </summary>
public sealed class LevelForge(TrialPool pool, string workDirectory)
{
    public const int DefaultAttempts = 16;

    /// <summary>Candidates played side by side in one round of the search for a band.</summary>
    private const int Round = 4;

    public int MaxAttempts { get; init; } = DefaultAttempts;
    public int Players { get; init; } = LevelRater.DefaultPlayers;
    public ulong RatingSeed { get; init; } = LevelRater.DefaultSeed;

    /// <summary>The generator's difficulty of the first attempt; null guesses it from the band.</summary>
    public double? StartDifficulty { get; init; }

    /// <summary>
    /// A level whose share of default-skill players who lose lies within <paramref name="lowest"/> ..
    /// <paramref name="highest"/>; null when none of the attempts did (<paramref name="closest"/> then holds
    /// the nearest proven one, if any).
    /// </summary>
    public ForgedLevel? Make(ulong seed, double lowest, double highest, string? theme, out ForgedLevel? closest)
    {
        closest = null;
        double below = 0, above = 1;
        double d = StartDifficulty ?? Math.Clamp((lowest + highest) / 2 * 1.1, 0, 1);
        // The guess alone first; then rounds of candidates spread about the next guess, played side by side.
        // The first in band (in order) wins, so the outcome does not hang on which finished first.
        int attempts = 0;
        for (int round = 0; attempts < MaxAttempts; round++)
        {
            int size = round == 0 ? 1 : Math.Min(Round, MaxAttempts - attempts);
            int first = attempts;
            attempts += size;
            var tries = new ForgedLevel?[size];
            var at = Enumerable.Range(0, size).Select(k => Math.Clamp(d + (k - (size - 1) / 2.0) * 0.12 * (above - below), 0, 1)).ToArray();
            Parallel.For(0, size, k =>
            {
                if (Proven(Mix(seed, (ulong)(first + k)), at[k], theme, first + k + 1) is not { } candidate) return;
                var rating = new LevelRater(pool, Players, RatingSeed) { Skills = [PlayerSkill.Regular] }
                    .Rate([(1, candidate.Solution.Level, candidate.Solution)])[0];
                tries[k] = candidate with { Win = rating.Win };
            });
            foreach (var t in tries)
            {
                if (t is null) continue;
                double loss = 1 - t.Win;
                if (loss >= lowest && loss <= highest) return t;
                if (closest is null || Miss(t, lowest, highest) < Miss(closest, lowest, highest)) closest = t;
            }

            // Easy ones raise the floor, hard ones lower the ceiling; the next guess lies between.
            foreach (var t in tries.Where(t => t is not null))
            {
                if (1 - t!.Win < lowest) below = Math.Max(below, t.Difficulty);
                else above = Math.Min(above, t.Difficulty);
            }

            if (below >= above) (below, above) = (Math.Max(0, above - 0.1), Math.Min(1, below + 0.1));
            d = (below + above) / 2;
        }

        return null;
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

    private ForgedLevel? Proven(ulong seed, double difficulty, string? theme, int attempts)
    {
        var text = LevelGenerator.Generate(seed, difficulty, theme);
        Directory.CreateDirectory(workDirectory);
        // A file of its own for each candidate: the solver's workers keep each level file they have read.
        var file = Path.Combine(workDirectory, $"candidate-{seed:x16}.json");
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
