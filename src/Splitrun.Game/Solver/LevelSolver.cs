using System.Globalization;
using System.Text;
using Splitrun.Game.Levels;

namespace Splitrun.Game.Solver;

/// <summary>
/// Finds a script that wins a level, against the game itself. It plans first, from what each formation
/// passes: the obstacles in groups along the path, a formation for each group that gets through it with the
/// fewest swipes, the swipes spread over the free road between groups. Then it plays the plan; where a try
/// goes wrong (a group entered in the wrong formation, stickmen lost where none should be, the level lost)
/// it repairs the swipes around that group (earlier, later, closer together, another formation) and plays
/// the best repair on, until a try wins or the search is spent. Last it measures, for every swipe of the
/// winning script, how early and how late it may start with the rest unchanged and still win.
/// </summary>
public sealed class LevelSolver
{
    /// <summary>When the script presses start.</summary>
    public const double StartAt = 0.5;

    /// <summary>
    /// How long a scripted swipe holds the finger (press, drag and release, a frame each), and the least
    /// step between two swipes the planner makes: about as quick as a player swipes again.
    /// </summary>
    public const double Drag = 3 / 60.0;
    public const double MinSpacing = 0.3;

    /// <summary>The step of a burst the road leaves no room for otherwise: as quick as a script can swipe again.</summary>
    public const double QuickSpacing = 0.1;
    public const double MaxSpacing = 0.6;

    /// <summary>Before a group, the formation must have changed this far ahead of it; after a group, the crowd's last row is clear this far past it.</summary>
    public const float EntryLead = 2f;
    public const float ExitMargin = 4f;

    public const int DefaultTries = 500;

    private const double Resolution = 0.05;
    private static readonly double[] Shifts = [-0.6, -0.4, -0.2, 0.2, 0.4, 0.6, -1.0, 1.0];

    private readonly LevelDefinition level;
    private readonly TrialPool pool;
    private readonly string file;
    private readonly List<ObstacleGroup> groups;
    private readonly int maxTries;

    /// <param name="level">A level read and checked from its file (<see cref="LevelDefinition.File"/>), which the pool's workers read again.</param>
    /// <param name="maxTries">Tries of the game the search may play (the slack's measure comes on top).</param>
    public LevelSolver(LevelDefinition level, TrialPool pool, int maxTries = DefaultTries)
    {
        this.level = level;
        file = level.File;
        // Its own count on the same workers: its budget holds while other searches share them.
        this.pool = pool.Share();
        this.maxTries = maxTries;
        groups = ObstacleGroup.Along(level);
    }

    public IReadOnlyList<ObstacleGroup> Groups => groups;

    private float Speed => level.Crowd.Speed;

    /// <summary>Game time at which the crowd's middle reaches distance <paramref name="d"/>.</summary>
    private double TimeAt(float d) => StartAt + 1 / 60.0 + d / Speed;

    public SolveResult Solve()
    {
        int firstTries = pool.Tries;
        var plan = Plan.Initial(this);
        int stuckRounds = 0;
        TrialResult? won = null;
        var furthest = (Progress: -1, Plan: plan);
        var tried = groups.Select(_ => new SortedSet<int>()).ToArray();
        int plans = 0;
        while (pool.Tries - firstTries < maxTries)
        {
            var result = Play(Request(plan));
            if (result.Won == true)
            {
                won = result;
                break;
            }

            int progress = result.Progress;
            if (progress > furthest.Progress) furthest = (progress, plan);
            // No obstacle to plan around: no swipe can change how the run goes.
            if (groups.Count == 0) break;
            int failedGroup = GroupOf(result, plan);
            tried[failedGroup].Add(plan.Formations[failedGroup]);
            var candidates = Repairs(plan, failedGroup).ToList();
            foreach (var c in candidates) tried[failedGroup].Add(c.Formations[failedGroup]);
            plans += candidates.Count + 1;
            // The checks are a guess at what the level needs; a plan that breaks one may still win.
            candidates.Insert(0, plan with { Unchecked = true });
            var outcomes = PlayAll(candidates.Select(Request).ToList());
            int best = -1;
            for (int i = 0; i < outcomes.Length; i++)
            {
                if (outcomes[i].Won == true)
                {
                    best = i;
                    break;
                }

                if (i > 0 && (best < 0 || Better(outcomes[i], outcomes[best]))) best = i;
            }

            if (outcomes[best].Won == true)
            {
                plan = candidates[best];
                won = outcomes[best];
                break;
            }

            var next = candidates[best];
            int nextProgress = outcomes[best].Progress;
            if (nextProgress > furthest.Progress) furthest = (nextProgress, next);
            if (nextProgress > progress || (nextProgress == progress && outcomes[best].CrowdSize > result.CrowdSize))
            {
                plan = next;
                stuckRounds = 0;
            }
            else
            {
                // Nothing around this group helps: give it another formation, or free the group before it.
                plan = plan.Unstick(failedGroup, ++stuckRounds);
                if (plan.GiveUp) break;
            }
        }

        if (won is null) return Unsolved(furthest.Progress, furthest.Plan, pool.Tries - firstTries, plans, tried);
        var script = plan.Script();
        int searchTries = pool.Tries - firstTries;
        var windows = Windows(plan, script);
        if (Relaxed(windows) is { } relaxed)
        {
            script = relaxed;
            windows = Windows(plan, script);
        }

        var band = Play(new TrialRequest { Script = ScriptText(script), Sample = true });
        return new SolveResult
        {
            Solved = true,
            Level = level,
            Start = StartAt,
            Swipes = windows,
            Band = band.Samples,
            Tries = pool.Tries - firstTries,
            SearchTries = searchTries,
        };
    }

    /// <summary>
    /// How long a try may run: the time the crowd takes to the finish, with room for the win to play and
    /// for a crowd held up on the way. A fixed cap would stop a long level's every try before its end.
    /// </summary>
    public double MaxTime => TimeAt(level.Finish.At) * 1.25 + 10;

    /// <summary>Tries start from snapshots of earlier tries where they agree (true), or each from the start.</summary>
    public bool Resume { get; init; } = true;

    private TrialResult Play(TrialRequest request) => pool.Run(request with { LevelFile = file, MaxTime = MaxTime, Resume = Resume });

    private TrialResult[] PlayAll(IEnumerable<TrialRequest> requests) => pool.RunAll(requests.Select(r => r with { LevelFile = file, MaxTime = MaxTime, Resume = Resume }).ToList());

    private static bool Better(TrialResult a, TrialResult b) =>
        a.Progress != b.Progress ? a.Progress > b.Progress : a.CrowdSize > b.CrowdSize;

    private SolveResult Unsolved(int progress, Plan plan, int tries, int plans, SortedSet<int>[] formations)
    {
        var checks = plan.Checks();
        string where;
        if (progress >= 0 && progress < checks.Count)
        {
            int g = checks[progress].Group;
            var list = string.Join(", ", formations[g].Select(FormationName));
            where = $"none got past {groups[g].Describe()}, met as {(list.Length > 0 ? list : "planned")}";
        }
        else
        {
            where = "every try got past the obstacles, yet none reached the finish";
        }

        var statement = string.Create(CultureInfo.InvariantCulture,
            $"no winning script found for \"{level.Name}\": {tries} tries of the game, over {plans} plans of formations and swipe timings for {groups.Count} obstacle {(groups.Count == 1 ? "group" : "groups")}: {where}");
        return new SolveResult { Solved = false, Level = level, Start = StartAt, Statement = statement, Tries = tries };
    }

    /// <summary>How a formation reads in messages.</summary>
    public static string FormationName(int f) => f switch
    {
        0 => "one giant",
        1 => "two giants",
        2 => "four giants",
        3 => "six giants",
        _ => "minis",
    };

    private int GroupOf(TrialResult result, Plan plan)
    {
        var checks = plan.Checks();
        if (result.FailedCheck >= 0) return checks[result.FailedCheck].Group;
        // Lost between checks: the group the crowd was in or had last entered.
        int g = 0;
        for (int i = 0; i < groups.Count; i++)
        {
            if (groups[i].Start - EntryLead <= result.Distance + 3) g = i;
        }

        return g;
    }

    private IEnumerable<Plan> Repairs(Plan plan, int g)
    {
        foreach (var s in Shifts)
        {
            yield return plan.Shifted(g, s);
            if (g + 1 < groups.Count && s > 0) yield return plan.Shifted(g + 1, s);
        }

        for (int how = 0; how < 3; how++)
        {
            if (how != plan.Packed[g]) yield return plan.Packing(g, how);
        }

        // The quickest burst, the earliest it can come.
        yield return plan.Packing(g, 2).Shifted(g, -1.0);
        foreach (var f in groups[g].Candidates)
        {
            if (f != plan.Formations[g]) yield return plan.WithFormation(g, f);
        }
    }

    private TrialRequest Request(Plan plan) => new()
    {
        Script = ScriptText(plan.Script()),
        Checks = plan.Unchecked ? [] : plan.Checks().Select(c => c.Check).ToList(),
    };

    /// <summary>
    /// Bursts packed as close as a finger allows leave their inner swipes no room at all. Where the burst's
    /// first swipe may start earlier or its last later, the burst is spread over that room instead, if the
    /// spread script still wins; null when nothing changes.
    /// </summary>
    private List<(double T, string Direction)>? Relaxed(List<SolvedSwipe> swipes)
    {
        var script = swipes.Select(s => (s.Time, s.Direction)).ToList();
        bool changed = false;
        for (int a = 0; a < swipes.Count;)
        {
            int b = a;
            while (b + 1 < swipes.Count && swipes[b + 1].Direction == swipes[a].Direction && swipes[b + 1].Time - swipes[b].Time < MinSpacing + 0.05) b++;
            int k = b - a;
            double room = swipes[b].Latest - swipes[a].Earliest - k * MinSpacing;
            double before = a > 0 ? script[a - 1].Time + MinSpacing : double.NegativeInfinity;
            double after = b + 1 < swipes.Count ? swipes[b + 1].Time - MinSpacing : double.PositiveInfinity;
            double first = Math.Max(swipes[a].Earliest, before), last = Math.Min(swipes[b].Latest, after);
            room = last - first - k * MinSpacing;
            if (k > 0 && room > 0.1)
            {
                // Keep a quarter of the room at either end, for the ends' own slack, and clear of the swipes around.
                double from = first + room / 4, spacing = (last - room / 4 - from) / k;
                for (int j = a; j <= b; j++) script[j] = (Snap(from + (j - a) * spacing), swipes[j].Direction);
                changed = true;
            }

            a = b + 1;
        }

        return changed && Play(new TrialRequest { Script = ScriptText(script) }).Won == true ? script : null;
    }

    /// <summary>For each swipe, the earliest and latest start that still wins, the other actions unchanged.</summary>
    private List<SolvedSwipe> Windows(Plan plan, List<(double T, string Direction)> script)
    {
        // Probes stop once the crowd is out of the group after the swipe in the same state as the winning
        // run there: from then on both play the same. The end each search finds is confirmed by a whole run.
        var checks = plan.Checks().Select(c => c.Check with { Formation = -1, KeepCrowd = false }).ToList();
        var baseRun = Play(new TrialRequest { Script = ScriptText(script), Checks = checks });
        int m = script.Count;
        var ends = new double[m, 2];

        int Converge(double t)
        {
            float d = (float)((t + Drag + 0.2 - StartAt) * Speed);
            for (int i = 0; i < checks.Count; i++)
            {
                if (checks[i].Distance > d + ExitMargin + EntryLead && i + 1 < checks.Count) return i + 1;
            }

            return -1;
        }

        bool Wins(int j, double t, bool whole)
        {
            var moved = script.ToList();
            moved[j] = (t, moved[j].Direction);
            var r = Play(whole
                ? new TrialRequest { Script = ScriptText(moved) }
                : new TrialRequest { Script = ScriptText(moved), Checks = checks, StopAfterCheck = Converge(Math.Max(t, script[j].T)) });
            if (r.Won is bool won) return won;
            if (r.Reached.Count == 0 || r.Reached.Count > baseRun.Reached.Count) return false;
            var a = r.Reached[^1];
            var b = baseRun.Reached[r.Reached.Count - 1];
            return a.Formation == b.Formation && a.CrowdSize == b.CrowdSize;
        }

        // Every side of every swipe is its own search, so that no worker waits for a round's slowest try.
        Parallel.For(0, 2 * m, new ParallelOptions { MaxDegreeOfParallelism = pool.Workers }, k =>
        {
            int j = k / 2;
            bool early = k % 2 == 0;
            double t0 = script[j].T;
            double limit = early
                ? Math.Max(j > 0 ? script[j - 1].T + Drag + 1 / 60.0 : StartAt + 1 / 60.0, t0 - 2)
                : Math.Min(j + 1 < m ? script[j + 1].T - Drag - 1 / 60.0 : t0 + 2, t0 + 2);
            limit = early ? Math.Ceiling(limit * 100) / 100 : Math.Floor(limit * 100) / 100;
            double good = t0, bad = limit;
            if (Math.Abs(limit - t0) >= 0.01)
            {
                // Often the neighbour, not the level, bounds a swipe: try the limit first.
                if (Wins(j, limit, whole: false)) good = limit;
                else
                {
                    while (Math.Abs(bad - good) > Resolution)
                    {
                        double mid = Snap((good + bad) / 2);
                        if (mid == good || mid == bad) break;
                        if (Wins(j, mid, whole: false)) good = mid;
                        else bad = mid;
                    }
                }

                while (good != t0 && !Wins(j, good, whole: true)) good = Snap((good + t0) / 2 + (early ? 0.005 : -0.005));
            }

            ends[j, early ? 0 : 1] = good;
        });

        return script.Select((s, j) => new SolvedSwipe(s.T, s.Direction, ends[j, 0], ends[j, 1])).ToList();
    }

    private static double Snap(double t) => Math.Round(t * 100) / 100;

    internal static string ScriptText(List<(double T, string Direction)> swipes)
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"{StartAt} start\n");
        foreach (var (t, d) in swipes) b.Append(CultureInfo.InvariantCulture, $"{t:0.00} swipe {d}\n");
        return b.ToString();
    }

    /// <summary>
    /// A formation for every group and the timing of the swipes between them. Between group i-1 and group i
    /// the swipes from one formation to the next are spread over the free road, moved by <c>Shift[i]</c>
    /// seconds, or packed: a player's quick burst (1), or as quick as a script swipes (2).
    /// </summary>
    private sealed record Plan(LevelSolver Solver, int[] Formations, double[] Shift, int[] Packed)
    {
        public bool Unchecked { get; init; }
        public bool GiveUp { get; init; }

        public static Plan Initial(LevelSolver solver)
        {
            int n = solver.groups.Count;
            var formations = solver.Cheapest(new int[n].Select(_ => -1).ToArray());
            return new Plan(solver, formations, new double[n], solver.Packing(formations));
        }

        public Plan Shifted(int g, double s)
        {
            var shift = (double[])Shift.Clone();
            shift[g] += s;
            return this with { Shift = shift, Unchecked = false };
        }

        public Plan Packing(int g, int how)
        {
            var packed = (int[])Packed.Clone();
            packed[g] = how;
            return this with { Packed = packed, Unchecked = false };
        }

        public Plan WithFormation(int g, int f)
        {
            var forced = Formations.Select((x, i) => i < g ? x : -1).ToArray();
            forced[g] = f;
            var formations = Solver.Cheapest(forced);
            var packed = Solver.Packing(formations);
            for (int i = 0; i < g; i++) packed[i] = Packed[i];
            return this with { Formations = formations, Packed = packed, Unchecked = false };
        }

        /// <summary>The next formation for group g in turn; once all are tried, the group before it.</summary>
        public Plan Unstick(int g, int round)
        {
            var candidates = Solver.groups[g].Candidates;
            if (round < candidates.Count) return WithFormation(g, candidates[round]);
            int back = g - (round - candidates.Count + 1);
            if (back < 0 || round > candidates.Count + 3) return this with { GiveUp = true };
            var list = Solver.groups[back].Candidates;
            int i = Array.IndexOf(list.ToArray(), Formations[back]);
            return WithFormation(back, list[(i + 1) % list.Count]);
        }

        /// <summary>The swipes of the plan, in time order.</summary>
        public List<(double T, string Direction)> Script()
        {
            var swipes = new List<(double, string)>();
            var groups = Solver.groups;
            int f = 0;
            double last = StartAt;
            for (int i = 0; i < groups.Count; i++)
            {
                int k = Formations[i] - f;
                if (k != 0)
                {
                    var (w0, w1) = Solver.Window(i);
                    int count = Math.Abs(k);
                    double spacing = Packed[i] switch
                    {
                        0 => Math.Clamp((w1 - w0) / count, MinSpacing, MaxSpacing),
                        1 => MinSpacing,
                        _ => QuickSpacing,
                    };
                    double span = (count - 1) * spacing;
                    double start = Math.Max(w0, (w0 + w1) / 2 - span / 2 - 0.05) + Shift[i];
                    start = Math.Max(start, last + Drag + 1 / 60.0);
                    for (int j = 0; j < count; j++)
                    {
                        double t = Math.Round((start + j * spacing) * 100) / 100;
                        if (t < last + Drag + 1 / 60.0) t = Math.Ceiling((last + Drag + 1 / 60.0) * 100) / 100;
                        swipes.Add((t, k > 0 ? "left" : "right"));
                        last = t;
                    }
                }

                f = Formations[i];
                if (groups[i].Flies && f == 4) break;
            }

            return swipes;
        }

        /// <summary>The checks of the plan in order of distance, each with the group it belongs to.</summary>
        public List<(TrialCheck Check, int Group)> Checks()
        {
            var checks = new List<(TrialCheck, int)>();
            var groups = Solver.groups;
            for (int i = 0; i < groups.Count; i++)
            {
                var g = groups[i];
                int f = Formations[i];
                checks.Add((new TrialCheck(Math.Max(0.1f, g.Start - EntryLead), f), i));
                checks.Add((new TrialCheck(g.End + ExitMargin, -1, g.HarmFree(f)), i));
                if (g.Flies && f == 4) break;
            }

            checks.Sort((a, b) => a.Item1.Distance.CompareTo(b.Item1.Distance));
            return checks;
        }
    }

    /// <summary>How each burst of a plan starts: spread, or as quick as a script swipes where the road leaves no more room.</summary>
    private int[] Packing(int[] formations)
    {
        var packed = new int[groups.Count];
        int f = 0;
        for (int i = 0; i < groups.Count; i++)
        {
            int k = Math.Abs(formations[i] - f);
            var (w0, w1) = Window(i);
            if (k > 1 && (k - 1) * MinSpacing > w1 - w0) packed[i] = 2;
            f = formations[i];
        }

        return packed;
    }

    /// <summary>The start times a swipe into group <paramref name="g"/> may have: the free road since the group before it.</summary>
    private (double From, double To) Window(int g)
    {
        double from = g == 0 ? StartAt + 0.05 : TimeAt(groups[g - 1].End + ExitMargin);
        double to = TimeAt(groups[g].Start - EntryLead) - 0.1;
        return (from, Math.Max(from, to));
    }

    /// <summary>
    /// The formation for each group that gets through with the fewest swipes (a group's own formations first,
    /// the swipes fitting the road before it), keeping the formations already set in <paramref name="forced"/>.
    /// </summary>
    private int[] Cheapest(int[] forced)
    {
        int n = groups.Count;
        const double Never = 1e9;
        var cost = new double[n + 1, 5];
        var from = new int[n + 1, 5];
        for (int f = 0; f < 5; f++) cost[0, f] = f == 0 ? 0 : Never;
        for (int i = 0; i < n; i++)
        {
            var (w0, w1) = Window(i);
            for (int f = 0; f < 5; f++)
            {
                cost[i + 1, f] = Never;
                if (forced[i] >= 0 && forced[i] != f) continue;
                double own = groups[i].Cost(f);
                if (own >= Never) continue;
                for (int p = 0; p < 5; p++)
                {
                    if (cost[i, p] >= Never) continue;
                    int k = Math.Abs(f - p);
                    double fits = k == 0 || (k - 1) * MinSpacing <= w1 - w0 ? 0 : (k - 1) * QuickSpacing <= w1 - w0 ? 3 : 1000;
                    // Of plans with as many swipes, the one that swipes where the road is free the longest.
                    double room = k == 0 ? 0 : 0.01 * k / Math.Max(0.1, w1 - w0);
                    double c = cost[i, p] + k + own + fits + room;
                    if (c < cost[i + 1, f])
                    {
                        cost[i + 1, f] = c;
                        from[i + 1, f] = p;
                    }
                }
            }
        }

        int best = 0;
        for (int f = 1; f < 5; f++)
        {
            if (cost[n, f] < cost[n, best]) best = f;
        }

        var plan = new int[n];
        for (int i = n; i > 0; i--)
        {
            plan[i - 1] = best;
            best = from[i, best];
        }

        return plan;
    }
}
