using System.Globalization;
using System.Text;
using Splitrun.Game.Levels;

namespace Splitrun.Game.Solver;

/// <summary>One swipe of a winning script, with the earliest and latest start at which the script still wins.</summary>
public sealed record SolvedSwipe(double Time, string Direction, double Earliest, double Latest)
{
    public double Slack => Latest - Earliest;
}

/// <summary>What the solver found: a winning script with the slack of each swipe, or what it searched in vain.</summary>
public sealed record SolveResult
{
    public required bool Solved { get; init; }
    public required LevelDefinition Level { get; init; }

    /// <summary>When the script presses start.</summary>
    public double Start { get; init; }

    public IReadOnlyList<SolvedSwipe> Swipes { get; init; } = [];

    /// <summary>Where each formation took hold in the winning run: distance along the path and formation.</summary>
    public IReadOnlyList<(float Distance, int Formation)> Band { get; init; } = [];

    /// <summary>For a level not solved: what was searched and how far the tries got, in one line.</summary>
    public string? Statement { get; init; }

    /// <summary>Not solved, and the search shows that no script wins (<see cref="Statement"/> says how); otherwise no script was found.</summary>
    public bool Proven { get; init; }

    /// <summary>For a level not solved: the swipes of the try that got furthest, and where it ended.</summary>
    public IReadOnlyList<SolvedSwipe> BestTry { get; init; } = [];
    public string? BestTryEnd { get; init; }

    /// <summary>Tries of the game played in all, and of those the tries before one won (the rest measure the slack).</summary>
    public int Tries { get; init; }
    public int SearchTries { get; init; }

    public SolvedSwipe? Tightest => Swipes.Count == 0 ? null : Swipes.MinBy(s => s.Slack);

    /// <summary>For a level not solved: the best try as a script (a comment line, then its actions), to play in the sim.</summary>
    public string BestTryScript()
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"# {OneLine(Level.Name)}: the try that got furthest{(BestTryEnd is { Length: > 0 } end ? $" ({end})" : "")}\n");
        b.Append(CultureInfo.InvariantCulture, $"{Start} start\n");
        foreach (var s in BestTry) b.Append(CultureInfo.InvariantCulture, $"{s.Time:0.00} swipe {s.Direction}\n");
        return b.ToString();
    }

    /// <summary>
    /// The script in the format of levels/solutions/: a comment line, then one action a line, each swipe with
    /// its window. A '#' comment runs to the end of its line, so the level's name may hold any text but a line break.
    /// </summary>
    public string Script()
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"# {OneLine(Level.Name)}: a winning run ({Swipes.Count} swipes")
            .Append(Tightest is { } t ? string.Create(CultureInfo.InvariantCulture, $", the tightest at {t.Time:0.00} s may start {t.Earliest:0.00} to {t.Latest:0.00} s") : "")
            .Append(")\n");
        b.Append(CultureInfo.InvariantCulture, $"{Start} start\n");
        foreach (var s in Swipes)
            b.Append(CultureInfo.InvariantCulture, $"{s.Time:0.00} swipe {s.Direction}  # wins from {s.Earliest:0.00} to {s.Latest:0.00} s (slack {s.Slack:0.00})\n");
        return b.ToString();
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
