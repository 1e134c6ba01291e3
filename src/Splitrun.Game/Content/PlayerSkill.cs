namespace Splitrun.Game.Content;

/// <summary>
/// How well a simulated player swipes: how long after an obstacle comes into sight the first swipe for it
/// can come, how far each swipe strays from the moment aimed at (one standard deviation), and how soon a
/// finger swipes again.
/// </summary>
public sealed record PlayerSkill(string Name, double Reaction, double Jitter, double Gap)
{
    /// <summary>Someone new to the game: slow to read the road, loose in timing.</summary>
    public static readonly PlayerSkill New = new("new", 0.45, 0.16, 0.22);

    /// <summary>The player a level's rating names: a reaction of a third of a second, timing within a tenth.</summary>
    public static readonly PlayerSkill Regular = new("regular", 0.33, 0.10, 0.16);

    /// <summary>A practised player: quick, tight, fast fingers.</summary>
    public static readonly PlayerSkill Expert = new("expert", 0.25, 0.05, 0.11);

    /// <summary>The skills a rating reports, the default (<see cref="Regular"/>) in the middle.</summary>
    public static readonly IReadOnlyList<PlayerSkill> All = [New, Regular, Expert];
}
