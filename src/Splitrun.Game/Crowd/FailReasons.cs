namespace Splitrun.Game.Crowd;

/// <summary>What the fail view says caught the crowd, and the tip that would have saved it.</summary>
public static class FailReasons
{
    public const string DefaultCause = "THE CROWD RAN OUT";
    public const string DefaultTip = "Pick up loose stickmen to grow your crowd";

    private static readonly Dictionary<string, (string Cause, string Tip)> ByRule = new(StringComparer.Ordinal)
    {
        ["spike"] = ("CAUGHT BY THE SPIKES", "Spikes stop giants: split before them"),
        ["pin"] = ("KNOCKED DOWN BY THE PINS", "Pins knock giants down: split to slip through"),
        ["axe"] = ("CHOPPED BY THE AXE", "Axes cut giants down: split before them"),
        ["tunnel"] = ("STUCK IN THE TUNNEL", "Tunnels are built for minis: split before them"),
        ["lava"] = ("SWALLOWED BY THE LAVA", "Lava takes minis: cross it as a giant"),
        ["lava-surface"] = ("SWALLOWED BY THE LAVA", "Lava shrinks giants: cross it big, with few giants"),
        ["lava-sink"] = ("SWALLOWED BY THE LAVA", "Small giants sink in lava: merge before it"),
        ["roller"] = ("FLATTENED BY THE ROLLER", "Rollers crush minis: merge before them"),
        ["water"] = ("WASHED AWAY BY THE WATER", "Water sweeps minis away: merge before it"),
    };

    /// <summary>Whether a contact of <paramref name="rule"/> costs the crowd stickmen.</summary>
    public static bool Hurts(string rule) => ByRule.ContainsKey(rule);

    /// <summary>The fail view's two lines for the rule that last hurt the crowd (none: the general ones).</summary>
    public static (string Cause, string Tip) For(string? rule) =>
        rule is not null && ByRule.TryGetValue(rule, out var reason) ? reason : (DefaultCause, DefaultTip);
}
