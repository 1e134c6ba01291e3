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

    private readonly Passage[] trials;
    private readonly Passage?[] played = new Passage?[FormationTrials.Formations];

    private ObstacleGroup(FormationTrials.GroupSpan span, Passage[] met, int arriving)
    {
        Arriving = arriving;
        Items = span.Items;
        Start = span.Start;
        End = span.End;
        Flies = span.Flies;
        trials = met;
        Rank();
    }

    /// <summary>
    /// What a formation met here in the level itself, with the crowd a try brought: it overrules the trials,
    /// whose crowd is a guess (the loose minis before the group, not what was lost on the way nor how the
    /// crowd stands after running split for a while). Null forgets it, back to the trials' word.
    /// </summary>
    public void Observe(int f, Passage? met)
    {
        played[f] = met;
        Rank();
    }

    /// <summary>Every formation was played here in the level itself and lost it.</summary>
    public bool LostInLevel => played.All(p => p is { Lost: true });

    /// <summary>The crowd the last try played here in the level brought.</summary>
    public int PlayedWith { get; set; }

    /// <summary>The crowd the trials brought here: the level's start and the loose minis before the group.</summary>
    public int Arriving { get; }

    /// <summary>
    /// What a formation pays here, in swipes' worth: nothing unharmed; a stickman lost weighs two swipes, more
    /// where few are left (losing two of three leaves a crowd no later obstacle spares).
    /// </summary>
    private double Price(int f) => Met[f].Lost ? 1000 : Met[f].Clean ? 0
        : 4 + 2 * Met[f].Cost * Math.Max(1, 10.0 / Math.Max(1, Arriving - Met[f].Cost));

    private void Rank()
    {
        var met = Enumerable.Range(0, FormationTrials.Formations).Select(f => played[f] ?? trials[f]).ToArray();
        Met = met;
        var ways = Enumerable.Range(0, FormationTrials.Formations).Where(f => !met[f].Lost).OrderBy(Price).ToList();
        Blocked = ways.Count == 0;
        if (ways.Count == 0) ways = Enumerable.Range(0, FormationTrials.Formations).ToList();
        // Its own: those that get through the cheapest (unharmed, where any does); the rest only cost more.
        Own = ways.Where(f => Price(f) == Price(ways[0])).ToList();
        // Last, those that lost: the search may still try them once the others fail.
        Candidates = Own.Concat(ways.Where(f => !Own.Contains(f)))
            .Concat(Enumerable.Range(0, FormationTrials.Formations).Where(f => !ways.Contains(f))).ToList();
    }

    /// <summary>Every formation lost the level here, as far as the trials and the tries played so far tell.</summary>
    public bool Blocked { get; private set; }

    public IReadOnlyList<LevelItem> Items { get; }
    public float Start { get; }
    public float End { get; }

    /// <summary>What each formation (0 one giant to 4 minis) met here when the game played it: in the level where a try showed it, else in the trials.</summary>
    public IReadOnlyList<Passage> Met { get; private set; } = [];

    /// <summary>What the trials alone showed.</summary>
    public IReadOnlyList<Passage> Trials => trials;

    /// <summary>The formations made for this group, best first.</summary>
    public IReadOnlyList<int> Own { get; private set; } = [];

    /// <summary>Every formation worth a try here: its own first, then those that only cost stickmen.</summary>
    public IReadOnlyList<int> Candidates { get; private set; } = [];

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
        return spans.Select((s, g) => new ObstacleGroup(s, met[g], FormationTrials.Arriving(level, s))).ToList();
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
