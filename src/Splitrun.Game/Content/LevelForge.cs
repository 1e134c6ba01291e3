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
    public const int DefaultAttempts = 14;

    public int MaxAttempts { get; init; } = DefaultAttempts;
    public int Players { get; init; } = LevelRater.DefaultPlayers;
    public ulong RatingSeed { get; init; } = LevelRater.DefaultSeed;

    /// <summary>
    /// A level whose share of default-skill players who lose lies within <paramref name="lowest"/> ..
    /// <paramref name="highest"/>; null when none of the attempts did (<paramref name="closest"/> then holds
    /// the nearest proven one, if any).
    /// </summary>
    public ForgedLevel? Make(ulong seed, double lowest, double highest, string? theme, out ForgedLevel? closest)
    {
        closest = null;
        double below = 0, above = 1;
        double d = Math.Clamp((lowest + highest) / 2 * 1.1, 0, 1);
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var candidate = Proven(Mix(seed, (ulong)attempt), d, theme, attempt + 1);
            if (candidate is null) continue;
            var rating = new LevelRater(pool, Players, RatingSeed) { Skills = [PlayerSkill.Regular] }
                .Rate([(1, candidate.Solution.Level, candidate.Solution)])[0];
            var rated = candidate with { Win = rating.Win };
            double loss = 1 - rating.Win;
            if (loss >= lowest && loss <= highest) return rated;
            double miss = loss < lowest ? lowest - loss : loss - highest;
            if (closest is null || miss < Miss(closest, lowest, highest)) closest = rated;
            if (loss < lowest) below = d;
            else above = d;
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
        File.WriteAllText(file, text);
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

    public static ulong Mix(ulong a, ulong b) => PlayerNoise.SplitMix(PlayerNoise.SplitMix(a) ^ b);
}
