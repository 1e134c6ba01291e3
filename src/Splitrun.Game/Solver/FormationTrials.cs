using System.Globalization;
using System.Text;
using Splitrun.Game.Levels;

namespace Splitrun.Game.Solver;

/// <summary>What one formation met at one group of obstacles, played in the game.</summary>
/// <param name="Lost">The level was lost there.</param>
/// <param name="Cost">Stickmen the crowd lost there.</param>
/// <param name="Kept">The crowd came out in the formation it went in with.</param>
public sealed record Passage(bool Lost, int Cost, bool Kept)
{
    /// <summary>Through unharmed, in the same formation.</summary>
    public bool Clean => !Lost && Cost == 0 && Kept;
}

/// <summary>
/// Learns what each formation meets at each group of obstacles by playing it: the groups are laid out on a
/// straight road of the level's width, apart, and a crowd of the level's kind runs through them in one
/// formation, one short level a formation, on the pool's workers. What passes is what the game's contact
/// rules do, not a copy of them. Where a crowd is lost, or changes formation, the groups after it are
/// played again in a level of their own.
/// </summary>
public static class FormationTrials
{
    public const int Formations = 5;

    /// <summary>For each group, what each formation (0 to 4) meets there.</summary>
    public static Passage[][] Learn(LevelDefinition level, IReadOnlyList<GroupSpan> groups, TrialPool pool)
    {
        var found = new Passage?[groups.Count, Formations];
        if (groups.Count == 0) return [];
        var dir = Directory.CreateTempSubdirectory("splitrun-trials-").FullName;
        try
        {
            // Each formation plays its groups on its own, level after level: none waits for another's longer level.
            Parallel.For(0, Formations, new ParallelOptions { MaxDegreeOfParallelism = Formations }, f =>
            {
                for (int next = 0, round = 0; next < groups.Count; round++)
                {
                    var batch = Batch.Make(level, groups, next, f, Path.Combine(dir, $"f{f}-{round}.json"));
                    next = batch.Read(pool.Run(batch.Request), f, found);
                }
            });
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        var table = new Passage[groups.Count][];
        for (int g = 0; g < groups.Count; g++)
        {
            table[g] = new Passage[Formations];
            for (int f = 0; f < Formations; f++) table[g][f] = found[g, f] ?? new Passage(true, 0, false);
        }

        return table;
    }

    /// <summary>The crowd a trial starts a group with: the level's start and the loose minis before it, within what a file may start with.</summary>
    public static int Arriving(LevelDefinition level, GroupSpan group) =>
        Math.Clamp(level.Crowd.StartMinis + level.Items.Where(i => i.Kind == LevelItemKind.Mini && i.End < group.Start).Sum(i => i.Count), 1, LevelFormat.MaxStartMinis);

    /// <summary>The items of one group and the stretch of path they take.</summary>
    public sealed record GroupSpan(IReadOnlyList<LevelItem> Items, float Start, float End, bool Flies);

    /// <summary>Some groups laid out for one formation: the level file, the try and where each group lies.</summary>
    private sealed class Batch
    {
        private readonly int first;
        private readonly List<(float Entry, float Exit, float Start, float End)> placed = new();

        private Batch(int first, TrialRequest request, List<(float, float, float, float)> placed)
        {
            this.first = first;
            Request = request;
            this.placed = placed;
        }

        public TrialRequest Request { get; }

        public static Batch Make(LevelDefinition level, IReadOnlyList<GroupSpan> groups, int first, int formation, string file)
        {
            var crowd = level.Crowd;
            float speed = crowd.Speed;
            int minis = Arriving(level, groups[first]);
            // A deep crowd runs long: every group clear of the last row before the next.
            float depth = minis / Math.Max(1f, level.RoadWidth / 0.55f) * 0.55f + 2;
            float at = Math.Max(12, minis * 0.0568f + 10) + speed * (0.35f * formation + 0.6f);
            var items = new StringBuilder();
            var placed = new List<(float, float, float, float)>();
            int count = 0;
            float landing = 0;
            for (int g = first; g < groups.Count && count + groups[g].Items.Count < 190; g++)
            {
                var group = groups[g];
                float shift = at - group.Start;
                foreach (var item in group.Items)
                {
                    items.Append(Item(item, item.At + shift, level.RoadWidth)).Append(",\n");
                    count++;
                }

                float end = group.End + shift;
                placed.Add((at - LevelSolver.EntryLead, end + LevelSolver.ExitMargin, at, end));
                at = end + LevelSolver.ExitMargin + depth + LevelSolver.EntryLead + 4;
                if (group.Flies)
                {
                    // The finish lies beyond where a crowd flown from the group's last fan comes down.
                    landing = group.Items.Where(i => i.Kind == LevelItemKind.Fan).Max(i => i.At) + shift + speed * FanFlight.Delay + 9.1f + 4;
                    break;
                }
            }

            float finish = Math.Max(at, landing);
            items.Append(string.Create(CultureInfo.InvariantCulture, $"{{\"kind\": \"finish\", \"at\": {finish:0.###}}}"));
            var spawn = string.Join(", ", crowd.SpawnPoints.Select(p => string.Create(CultureInfo.InvariantCulture, $"{{\"x\": {p.X}, \"y\": {p.Y}, \"z\": {p.Z}}}")));
            File.WriteAllText(file, string.Create(CultureInfo.InvariantCulture, $$"""
                { "name": "trial", "width": {{level.RoadWidth}},
                  "path": [ {"x": 0, "y": 0, "z": 0}, {"x": 0, "y": 0, "z": {{finish + 14:0.###}}} ],
                  "crowd": { "startMinis": {{minis}}, "speed": {{speed}}, "offsetX": {{crowd.OffsetX}}, "spawnPoints": [ {{spawn}} ] },
                  "items": [ {{items}} ] }
                """));
            var script = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"{LevelSolver.StartAt} start\n"));
            for (int k = 0; k < formation; k++) script.Append(CultureInfo.InvariantCulture, $"{LevelSolver.StartAt + 0.1 + 0.3 * k:0.00} swipe left\n");
            var checks = placed.SelectMany(p => new[] { new TrialCheck(p.Item1), new TrialCheck(p.Item2) }).ToList();
            var request = new TrialRequest { LevelFile = file, Script = script.ToString(), Checks = checks, MaxTime = LevelSolver.StartAt + 5 + (finish + 20) / speed, Resume = false };
            return new Batch(first, request, placed);
        }

        /// <summary>Notes what the try showed for each group it reached; returns the first group to play again.</summary>
        public int Read(TrialResult result, int formation, Passage?[,] found)
        {
            var reached = result.Reached;
            for (int k = 0; k < placed.Count; k++)
            {
                int g = first + k;
                if (reached.Count <= 2 * k) return Lost(g, formation, found);
                var entry = reached[2 * k];
                // Met in another formation (a tunnel before broke it): that group is played again on its own.
                // First in its level and still not in it: the crowd cannot take that formation there.
                if (entry.Formation != formation) return k > 0 ? g : Lost(g, formation, found);
                if (reached.Count <= 2 * k + 1)
                {
                    // Won without reaching the check after: the crowd flew from a fan there.
                    if (result.Won == true)
                    {
                        found[g, formation] = new Passage(false, entry.CrowdSize - result.CrowdSize, true);
                        return g + 1;
                    }

                    return Lost(g, formation, found);
                }

                var exit = reached[2 * k + 1];
                found[g, formation] = new Passage(false, entry.CrowdSize - exit.CrowdSize, exit.Formation == formation);
            }

            return first + placed.Count;
        }

        // Lost at this group (or stopped short of it): nothing after it is known yet.
        private static int Lost(int g, int formation, Passage?[,] found)
        {
            found[g, formation] = new Passage(true, 0, false);
            return g + 1;
        }

        private static string Item(LevelItem item, float at, float road)
        {
            var b = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"{{\"kind\": \"{LevelFormat.KindName(item.Kind)}\", \"at\": {at:0.####}, \"x\": {item.X}"));
            if (item.Kind is LevelItemKind.Lava or LevelItemKind.Water) b.Append(CultureInfo.InvariantCulture, $", \"length\": {item.Length}");
            if (item.Kind is LevelItemKind.Spike or LevelItemKind.Roller or LevelItemKind.Lava or LevelItemKind.Water && item.Width > 0 && item.Width <= road)
                b.Append(CultureInfo.InvariantCulture, $", \"width\": {item.Width}");
            if (item.Kind == LevelItemKind.Roller && item.Reverse) b.Append(", \"reverse\": true");
            return b.Append('}').ToString();
        }
    }
}
