using System.Globalization;
using Splitrun.Game.Levels;

namespace Splitrun.Game.Solver;

/// <summary>
/// Obstacles that stand so close along the path that the crowd meets them in one formation, with what
/// each formation costs there. After a fan nothing counts: the crowd flies over the rest to the finish.
/// </summary>
public sealed class ObstacleGroup
{
    /// <summary>Items closer than this along the path are met as one.</summary>
    public const float Together = 1.5f;

    private ObstacleGroup(List<LevelItem> items)
    {
        Items = items;
        // A tunnel stands centred on its place; the crowd meets its mouth first.
        Start = items.Min(i => i.Kind == LevelItemKind.Tunnel ? i.At - Effects.EffectTemplates.TunnelLength / 2 : i.At);
        End = items.Max(i => i.Kind == LevelItemKind.Tunnel ? i.At + Effects.EffectTemplates.TunnelLength / 2 : i.End);
        // Formations that pass every item unharmed; if none, those that pass the deadly ones.
        var clean = Enumerable.Range(0, 5).Where(f => items.All(i => Passes(i.Kind, f))).ToList();
        Own = clean.Count > 0 ? clean : Enumerable.Range(0, 5).Where(f => items.All(i => !Deadly(i.Kind, f))).ToList();
        Candidates = Own.Concat(Enumerable.Range(0, 5).Where(f => !Own.Contains(f) && items.All(i => !Deadly(i.Kind, f)))).ToList();
    }

    public IReadOnlyList<LevelItem> Items { get; }
    public float Start { get; }
    public float End { get; }

    /// <summary>The formations made for this group, best first.</summary>
    public IReadOnlyList<int> Own { get; }

    /// <summary>Every formation worth a try here: its own first, then those that only cost stickmen.</summary>
    public IReadOnlyList<int> Candidates { get; }

    public bool Flies => Items.Any(i => i.Kind == LevelItemKind.Fan);

    /// <summary>The crowd should keep every stickman through the group in formation <paramref name="f"/>.</summary>
    public bool HarmFree(int f) => Items.All(i => Passes(i.Kind, f) && i.Kind != LevelItemKind.Lava);

    /// <summary>What the planner pays for formation <paramref name="f"/> here, on top of its swipes.</summary>
    public double Cost(int f) => Own.Contains(f) ? 0 : Candidates.Contains(f) ? 20 : 1e9;

    public string Describe()
    {
        var names = Items.Select(i => $"item {i.Index} ({LevelFormat.KindName(i.Kind)} at {i.At.ToString("0.##", CultureInfo.InvariantCulture)})").ToList();
        return names.Count == 1 ? names[0] : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];
    }

    /// <summary>Formation 4 is the minis, 0 to 3 the giants (one, two, four, six).</summary>
    public static bool Passes(LevelItemKind kind, int f) => kind switch
    {
        LevelItemKind.Axe or LevelItemKind.Tunnel or LevelItemKind.Pin or LevelItemKind.Spike or LevelItemKind.Fan => f == 4,
        LevelItemKind.Roller or LevelItemKind.Water => f < 4,
        LevelItemKind.Lava => f == 0,
        _ => true,
    };

    private static bool Deadly(LevelItemKind kind, int f) => kind == LevelItemKind.Spike && f < 4;

    /// <summary>The groups of a level in order along the path, up to the first fan.</summary>
    public static List<ObstacleGroup> Along(LevelDefinition level)
    {
        var items = level.Items
            .Where(i => i.Kind is not (LevelItemKind.Mini or LevelItemKind.Finish or LevelItemKind.Tuto1 or LevelItemKind.Tuto2 or LevelItemKind.Tuto3 or LevelItemKind.Tuto4))
            .OrderBy(i => i.At).ThenBy(i => i.Index).ToList();
        var groups = new List<ObstacleGroup>();
        var current = new List<LevelItem>();
        float end = float.NegativeInfinity;
        foreach (var item in items)
        {
            if (current.Count > 0 && item.At > end + Together)
            {
                groups.Add(new ObstacleGroup(current));
                if (groups[^1].Flies) return groups;
                current = new List<LevelItem>();
            }

            current.Add(item);
            end = Math.Max(end, item.End);
        }

        if (current.Count > 0) groups.Add(new ObstacleGroup(current));
        return groups;
    }
}
