using System.Globalization;
using System.Text;
using Splitrun.Game.Levels;

namespace Splitrun.Game.Solver;

/// <summary>
/// A level's items in the order the crowd meets them: when the crowd's front reaches each, and what each
/// formation meets there as the game plays it (<see cref="FormationTrials"/>). For designers, who time
/// swipes against it, and for the preview's axis.
/// </summary>
public sealed class LevelTimeline
{
    private LevelTimeline(LevelDefinition level, List<TimelineEntry> entries)
    {
        Level = level;
        Entries = entries;
    }

    public LevelDefinition Level { get; }
    public IReadOnlyList<TimelineEntry> Entries { get; }

    /// <summary>How far the crowd's front runs ahead of its middle: the standing giant the level starts with.</summary>
    public static float FrontOf(LevelDefinition level) => level.Crowd.StartMinis * 0.0568f;

    /// <summary>Game time (the script's clock, start pressed at <see cref="LevelSolver.StartAt"/>) at which the crowd's front reaches distance <paramref name="d"/>.</summary>
    public static double FrontAt(LevelDefinition level, float d) =>
        LevelSolver.StartAt + LevelSolver.Frame + Math.Max(0, d - FrontOf(level)) / level.Crowd.Speed;

    /// <summary>The timeline of a level, its obstacle groups played by the pool's workers.</summary>
    public static LevelTimeline Of(LevelDefinition level, TrialPool pool) => Of(level, ObstacleGroup.Along(level, pool));

    public static LevelTimeline Of(LevelDefinition level, IReadOnlyList<ObstacleGroup> groups)
    {
        var entries = new List<TimelineEntry>();
        foreach (var item in level.Items.OrderBy(i => i.At).ThenBy(i => i.Index))
        {
            var group = groups.FirstOrDefault(g => g.Items.Contains(item));
            entries.Add(new TimelineEntry(item, FrontAt(level, item.At), group));
        }

        return new LevelTimeline(level, entries);
    }

    /// <summary>One line an item: "item 2  spike at 52  front at 7.71 s  passes: minis; loses: one giant, ...".</summary>
    public string Text()
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture,
            $"{Level.File}: \"{Level.Name.ReplaceLineEndings(" ")}\", speed {Level.Crowd.Speed:0.##}; start pressed at {LevelSolver.StartAt} s, times when the crowd's front ({FrontOf(Level):0.##} ahead of its middle) reaches each item\n");
        foreach (var e in Entries) b.Append("  ").Append(e.Text()).Append('\n');
        return b.ToString();
    }
}

/// <summary>One item of a timeline; <see cref="Group"/> is the obstacles met with it in one formation, if it is one.</summary>
public sealed record TimelineEntry(LevelItem Item, double FrontAt, ObstacleGroup? Group)
{
    public string Text()
    {
        var item = Item;
        string place = item.Kind switch
        {
            LevelItemKind.Lava or LevelItemKind.Water => string.Create(CultureInfo.InvariantCulture, $"{item.At:0.##} to {item.End:0.##}"),
            LevelItemKind.Mini => string.Create(CultureInfo.InvariantCulture, $"{item.At:0.##} ({item.Count} in a line)"),
            _ => item.At.ToString("0.##", CultureInfo.InvariantCulture),
        };
        var head = string.Create(CultureInfo.InvariantCulture, $"item {item.Index} ({LevelFormat.KindName(item.Kind)} at {place}): {FrontAt:0.00} s");
        if (Group is null)
        {
            return head + item.Kind switch
            {
                LevelItemKind.Mini => "; every formation gathers them",
                LevelItemKind.Finish => "; reaching it wins",
                _ => "",
            };
        }

        var met = Group.Met;
        var passes = Enumerable.Range(0, FormationTrials.Formations).Where(f => met[f].Clean).Select(LevelSolver.FormationName).ToList();
        var costs = Enumerable.Range(0, FormationTrials.Formations).Where(f => !met[f].Lost && !met[f].Clean)
            .Select(f => $"{LevelSolver.FormationName(f)} ({(met[f].Cost > 0 ? $"{met[f].Cost} lost" : "")}{(met[f].Cost > 0 && !met[f].Kept ? ", " : "")}{(met[f].Kept ? "" : "broken up")})").ToList();
        var loses = Enumerable.Range(0, FormationTrials.Formations).Where(f => met[f].Lost).Select(LevelSolver.FormationName).ToList();
        var b = new StringBuilder(head);
        b.Append("; passes: ").Append(passes.Count > 0 ? string.Join(", ", passes) : "none");
        if (costs.Count > 0) b.Append("; gets through at a cost: ").Append(string.Join(", ", costs));
        if (loses.Count > 0) b.Append("; loses the level: ").Append(string.Join(", ", loses));
        if (Group.Items.Count > 1)
            b.Append("; met in one formation with ").Append(string.Join(", ", Group.Items.Where(i => i != item).Select(i => $"item {i.Index}")));
        return b.ToString();
    }
}
