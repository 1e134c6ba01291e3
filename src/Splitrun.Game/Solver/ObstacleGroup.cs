using System.Globalization;
using Splitrun.Game.Levels;

namespace Splitrun.Game.Solver;

/// <summary>
/// Obstacles that stand so close along the path that the crowd meets them in one formation, with what
/// each formation costs there.
/// </summary>
public sealed class ObstacleGroup
{
    /// <summary>Items closer than this along the path are met as one.</summary>
    public const float Together = 1.5f;

    private ObstacleGroup(FormationTrials.GroupSpan span, Passage[] met)
    {
        Items = span.Items;
        Start = span.Start;
        End = span.End;
        Flies = span.Flies;
        Met = met;
        var ways = Enumerable.Range(0, FormationTrials.Formations).Where(f => !met[f].Lost).OrderBy(Price).ToList();
        // None at all: every formation is worth a try all the same (the trials' crowd may not be the one that comes).
        Blocked = ways.Count == 0;
        if (Blocked) ways = Enumerable.Range(0, FormationTrials.Formations).ToList();
        // Its own: those that get through the cheapest (unharmed, where any does); the rest only cost more.
        Own = ways.Where(f => Blocked || Price(f) == Price(ways[0])).ToList();
        Candidates = Own.Concat(ways.Where(f => !Own.Contains(f))).ToList();
    }

    /// <summary>What a formation pays here, in swipes' worth: nothing unharmed; a stickman lost weighs two swipes.</summary>
    private double Price(int f) => Met[f].Lost ? 1e9 : Met[f].Clean ? 0 : 4 + 2 * Met[f].Cost;

    /// <summary>In the trials every formation lost the level here.</summary>
    public bool Blocked { get; }

    public IReadOnlyList<LevelItem> Items { get; }
    public float Start { get; }
    public float End { get; }

    /// <summary>What each formation (0 one giant to 4 minis) met here when the game played it.</summary>
    public IReadOnlyList<Passage> Met { get; }

    /// <summary>The formations made for this group, best first.</summary>
    public IReadOnlyList<int> Own { get; }

    /// <summary>Every formation worth a try here: its own first, then those that only cost stickmen.</summary>
    public IReadOnlyList<int> Candidates { get; }

    public bool Flies { get; }

    /// <summary>The crowd should keep every stickman through the group in formation <paramref name="f"/>.</summary>
    public bool HarmFree(int f) => Met[f].Clean;

    /// <summary>What the planner pays for formation <paramref name="f"/> here, on top of its swipes.</summary>
    public double Cost(int f) => Blocked ? 0 : Price(f);

    public string Describe()
    {
        var names = Items.Select(i => $"item {i.Index} ({LevelFormat.KindName(i.Kind)} at {i.At.ToString("0.##", CultureInfo.InvariantCulture)})").ToList();
        return names.Count == 1 ? names[0] : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];
    }

    /// <summary>
    /// The groups of a level in order along the path. A fan's group reaches on as far as the crowd runs on
    /// the ground before its lift: what stands there is met before the crowd flies. A crowd that flies skips
    /// every group after it; one that crosses a fan as giants does not fly and meets them all.
    /// </summary>
    /// <param name="level">The level.</param>
    /// <param name="pool">Plays the trials that show what each formation meets at each group.</param>
    public static List<ObstacleGroup> Along(LevelDefinition level, TrialPool pool)
    {
        var spans = Spans(level);
        var met = FormationTrials.Learn(level, spans, pool);
        return spans.Select((s, g) => new ObstacleGroup(s, met[g])).ToList();
    }

    /// <summary>The stretches of the path where obstacles stand together, in order.</summary>
    public static List<FormationTrials.GroupSpan> Spans(LevelDefinition level)
    {
        var items = level.Items
            .Where(i => i.Kind is not (LevelItemKind.Mini or LevelItemKind.Finish or LevelItemKind.Tuto1 or LevelItemKind.Tuto2 or LevelItemKind.Tuto3 or LevelItemKind.Tuto4))
            .OrderBy(i => i.At).ThenBy(i => i.Index).ToList();
        float lift = level.Crowd.Speed * FanFlight.Delay + 1;
        var groups = new List<FormationTrials.GroupSpan>();
        var current = new List<LevelItem>();
        float end = float.NegativeInfinity;
        foreach (var item in items)
        {
            if (current.Count > 0 && item.At > end + Together)
            {
                groups.Add(Span(current));
                current = new List<LevelItem>();
            }

            current.Add(item);
            end = Math.Max(end, item.Kind == LevelItemKind.Fan ? item.At + lift - Together : item.End);
        }

        if (current.Count > 0) groups.Add(Span(current));
        return groups;
    }

    // A tunnel stands centred on its place; the crowd meets its mouth first.
    private static FormationTrials.GroupSpan Span(List<LevelItem> items) => new(
        items,
        items.Min(i => i.Kind == LevelItemKind.Tunnel ? i.At - Effects.EffectTemplates.TunnelLength / 2 : i.At),
        items.Max(i => i.Kind == LevelItemKind.Tunnel ? i.At + Effects.EffectTemplates.TunnelLength / 2 : i.End),
        items.Any(i => i.Kind == LevelItemKind.Fan));
}
