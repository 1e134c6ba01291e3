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

    /// <summary>One frame of the sim the tries play, as the frame loop steps it (a float widened, not 1/60 exactly).</summary>
    public const double Frame = Sim.SimOptions.FrameTime;

    /// <summary>
    /// How long a scripted swipe holds the finger (press, drag and release, a frame each), and the least
    /// step between two swipes the planner makes: about as quick as a player swipes again.
    /// </summary>
    public const double Drag = 3 * Frame;
    public const double MinSpacing = 0.3;

    /// <summary>The step of a burst the road leaves no room for otherwise: as quick as a script can swipe again.</summary>
    public const double QuickSpacing = 0.1;
    public const double MaxSpacing = 0.6;

    /// <summary>Before a group, the formation must have changed this far ahead of it; after a group, the crowd's last row is clear this far past it.</summary>
    public const float EntryLead = 2f;
    public const float ExitMargin = 4f;

    public const int DefaultTries = 500;

    private static readonly double[] Shifts = [-0.6, -0.4, -0.2, 0.2, 0.4, 0.6, -1.0, 1.0];
    private static readonly double[] FineShifts = [-0.3, -0.1, 0.1, 0.3];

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
        groups = ObstacleGroup.Along(level, pool);
    }

    public IReadOnlyList<ObstacleGroup> Groups => groups;

    private float Speed => level.Crowd.Speed;

    /// <summary>Game time at which the crowd's middle reaches distance <paramref name="d"/>.</summary>
    private double TimeAt(float d) => StartAt + Frame + d / Speed;

    // The pool's count of tries when this search began: the budget is counted from it.
    private int firstTries;

    public SolveResult Solve()
    {
        firstTries = pool.Tries;
        var plan = Plan.Initial(this);
        var probed = new HashSet<string>();
        TrialResult? won = null;
        if (groups.Count > 0 && groups[0].Blocked && !level.Items.Any(i => i.Kind == LevelItemKind.Mini && i.At < groups[0].Start))
        {
            // The trials lost the first obstacles in every formation: the level itself is the judge.
            if (Probe(plan, 0, probed, back: false) is { } first) (plan, won) = first;
            else if (groups[0].LostInLevel)
                return new SolveResult { Solved = false, Proven = true, Level = level, Start = StartAt, Statement = Unwinnable(), Tries = pool.Tries - firstTries };
            else plan = Plan.Initial(this);
        }

        int stuckRounds = 0;
        var furthest = (Progress: -1, Plan: plan, Result: (TrialResult?)null);
        var tried = groups.Select(_ => new SortedSet<int>()).ToArray();
        int plans = 0;
        while (won is null && pool.Tries - firstTries < maxTries)
        {
            var result = Play(Request(plan));
            if (result.Won == true)
            {
                won = result;
                break;
            }

            int progress = result.Progress;
            if (progress > furthest.Progress || furthest.Result is null) furthest = (progress, plan, result);
            // No obstacle to plan around: no swipe can change how the run goes.
            if (groups.Count == 0) break;
            int failedGroup = GroupOf(result, plan);
            tried[failedGroup].Add(plan.Formations[failedGroup]);
            var candidates = Repairs(plan, failedGroup).ToList();
            foreach (var c in candidates) tried[failedGroup].Add(c.Formations[failedGroup]);
            plans += candidates.Count + 1;
            // The checks are a guess at what the level needs; a plan that breaks one may still win.
            candidates.Insert(0, plan with { Unchecked = true });
            // The budget holds to the try: the round is cut to what is left of it.
            int left = maxTries - (pool.Tries - firstTries);
            if (left < 2) break;
            if (candidates.Count > left) candidates.RemoveRange(left, candidates.Count - left);
            var outcomes = PlayAll(candidates.Select(Request).ToList());
            // A formation is changed only where no timing gets the crowd through the group in the planned one:
            // another formation may go further at once and leave too few stickmen for what comes after.
            int past = plan.Checks().FindLastIndex(c => c.Group == failedGroup) + 1;
            bool Timed(int i) => i > 0 && candidates[i].Formations.AsSpan().SequenceEqual(plan.Formations) && outcomes[i].Progress >= past;
            bool anyTimed = Enumerable.Range(1, outcomes.Length - 1).Any(Timed);
            int best = -1;
            for (int i = 0; i < outcomes.Length; i++)
            {
                if (outcomes[i].Won == true)
                {
                    best = i;
                    break;
                }

                if (i > 0 && (!anyTimed || Timed(i)) && (best < 0 || Better(outcomes[i], outcomes[best]))) best = i;
            }

            if (outcomes[best].Won == true)
            {
                plan = candidates[best];
                won = outcomes[best];
                break;
            }

            var next = candidates[best];
            int nextProgress = outcomes[best].Progress;
            if (nextProgress > furthest.Progress) furthest = (nextProgress, next, outcomes[best]);
            if (Better(outcomes[best], result))
            {
                plan = next;
                stuckRounds = 0;
            }
            else
            {
                // Nothing around this group helps. What the trials said of it is a guess: play it in every
                // formation with the crowd this try brings, and plan on what the level did; then give it
                // another formation, or free the group before it.
                if (Probe(plan, failedGroup, probed, back: true) is { } probeWin)
                {
                    (plan, won) = probeWin;
                    break;
                }

                plan = plan.Unstick(failedGroup, ++stuckRounds);
                if (plan.GiveUp) break;
            }
        }

        if (won is null) return Unsolved(furthest.Progress, furthest.Plan, furthest.Result, pool.Tries - firstTries, plans, tried);
        var script = plan.Script();
        int searchTries = pool.Tries - firstTries;
        var (windows, band) = Windows(plan, script);
        if (Relaxed(windows) is { } relaxed)
        {
            script = relaxed;
            (windows, band) = Windows(plan, script);
        }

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

    // Further first; as far, a crowd still alive, then fewer checks that lost stickmen, then more stickmen.
    private static bool Better(TrialResult a, TrialResult b) =>
        a.Progress != b.Progress ? a.Progress > b.Progress
        : (a.Won == false) != (b.Won == false) ? b.Won == false
        : a.Harmed != b.Harmed ? a.Harmed < b.Harmed : a.CrowdSize > b.CrowdSize;

    /// <summary>
    /// Plays group <paramref name="g"/> in each of the five formations, the swipes before it as the plan has
    /// them, so with the crowd the plan's tries bring there; what each met replaces the trials' guess. Where
    /// every formation loses there, the fault may lie before it (a fan flown from as minis skips it; more
    /// stickmen kept): with <paramref name="back"/>, the groups before are played so too, up to three. Once a
    /// prefix of the plan. A try that wins on the way ends the search.
    /// </summary>
    private (Plan Plan, TrialResult Result)? Probe(Plan plan, int g, HashSet<string> probed, bool back)
    {
        for (int steps = 0; g >= 0 && steps < (back ? 3 : 1); steps++, g--)
        {
            if (maxTries - (pool.Tries - firstTries) < FormationTrials.Formations || !probed.Add(plan.Prefix(g))) return null;
            var plans = Enumerable.Range(0, FormationTrials.Formations).Select(f => plan.Probing(g, f)).ToList();
            var entry = new TrialCheck(Math.Max(0.1f, groups[g].Start - EntryLead));
            var exit = new TrialCheck(groups[g].End + ExitMargin);
            // A crowd that flies from here as minis is played on to the end: it may win.
            var results = PlayAll(plans.Select((p, f) => new TrialRequest
            {
                Script = ScriptText(p.Script()),
                Checks = [entry, exit],
                StopAfterCheck = groups[g].Flies && f == 4 ? -1 : 1,
            }));
            bool through = false;
            for (int f = 0; f < results.Length; f++)
            {
                var r = results[f];
                if (r.Won == true) return (plans[f], r);
                // Not in that formation by the group: the swipes found no room, which says nothing of the group.
                if (r.Reached.Count == 0 || r.Reached[0].Formation != f) continue;
                groups[g].PlayedWith = r.Reached[0].CrowdSize;
                if (r.Reached.Count >= 2)
                {
                    groups[g].Observe(f, new Passage(false, r.Reached[0].CrowdSize - r.Reached[1].CrowdSize, r.Reached[1].Formation == f));
                    through = true;
                }
                else if (r.Won == false)
                {
                    groups[g].Observe(f, new Passage(true, 0, false));
                }
            }

            if (through) return null;
        }

        return null;
    }

    /// <summary>
    /// Why a level no script wins cannot be won: its first obstacles, met by the crowd the level starts
    /// with (no loose minis before them), lost the level in each of the five formations, played in the level.
    /// </summary>
    private string Unwinnable() => string.Create(CultureInfo.InvariantCulture,
        $"\"{level.Name}\" cannot be won: the game played {groups[0].Describe()}, the first obstacles, with the {level.Crowd.StartMinis} stickmen the crowd starts with in each of the five formations (one, two, four and six giants, minis), and every one lost the level there{FanNote(groups[0])}");

    private SolveResult Unsolved(int progress, Plan plan, TrialResult? best, int tries, int plans, SortedSet<int>[] formations)
    {
        var checks = plan.Checks();
        string where;
        if (progress >= 0 && progress < checks.Count)
        {
            int g = checks[progress].Group;
            var list = string.Join(", ", formations[g].Select(FormationName));
            where = $"none got past {groups[g].Describe()}, met as {(list.Length > 0 ? list : "planned")}{FanNote(groups[g])}"
                + (groups[g].LostInLevel ? $" (played there in every formation with the {groups[g].PlayedWith} stickmen the tries brought, each lost the level)"
                    : groups[g].Blocked ? $" (played alone on a straight road with {groups[g].Arriving} stickmen, every formation lost the level)" : "");
        }
        else
        {
            where = $"the best try got past every obstacle group it planned for{Died(best)}";
        }

        var statement = string.Create(CultureInfo.InvariantCulture,
            $"no winning script found for \"{level.Name}\": {tries} tries of the game, over {plans} plans of formations and swipe timings for {groups.Count} obstacle {(groups.Count == 1 ? "group" : "groups")}: {where}");
        var script = plan.Script();
        return new SolveResult
        {
            Solved = false,
            Level = level,
            Start = StartAt,
            Statement = statement,
            Tries = tries,
            BestTry = script.Select(s => new SolvedSwipe(s.T, s.Direction, s.T, s.T)).ToList(),
            BestTryEnd = best is null ? null : Died(best).TrimStart(',', ' '),
        };
    }

    // A fan lifts the crowd only some time after its first mini steps on it: what stands there is met on the ground.
    private string FanNote(ObstacleGroup g)
    {
        var fan = g.Items.FirstOrDefault(i => i.Kind == LevelItemKind.Fan);
        if (fan is null || !g.Items.Any(i => i.At > fan.At)) return "";
        return string.Create(CultureInfo.InvariantCulture,
            $" (the fan lifts the crowd {FanFlight.Delay} s after its first mini steps on it, {level.Crowd.Speed * FanFlight.Delay:0.#} units on at speed {level.Crowd.Speed:0.##}: what stands there is met on the ground, as minis)");
    }

    /// <summary>Where a try ended, in words: ", lost at item 7 (roller at 120) as minis, 14 stickmen left".</summary>
    private string Died(TrialResult? r)
    {
        if (r is null) return "";
        if (r.FailedCheck >= 0 && r.Reached.Count > 0)
            return string.Create(CultureInfo.InvariantCulture, $", and was stopped {r.Distance:0.#} along the path, where the plan wanted another formation than the {FormationName(r.Reached[^1].Formation)} it came as");
        if (r.Won is null) return string.Create(CultureInfo.InvariantCulture, $", and was still running at {r.Time:0.#} s, {r.Distance:0.#} along the path, short of the finish at {level.Finish.At:0.##}");
        // The obstacles the crowd's front stood on (a stretch, or a row just ahead); else the last one behind it.
        var obstacles = level.Items.Where(i => i.Kind is not (LevelItemKind.Mini or LevelItemKind.Finish or LevelItemKind.Tuto1 or LevelItemKind.Tuto2 or LevelItemKind.Tuto3 or LevelItemKind.Tuto4)).ToList();
        var on = obstacles.Where(i => i.At <= r.Distance + 3 && i.End >= r.Distance - 3).ToList();
        if (on.Count == 0 && obstacles.Where(i => i.At <= r.Distance + 3).MaxBy(i => i.At) is { } behind) on.Add(behind);
        var at = on.Count > 0 ? on[^1] : null;
        var formation = r.Reached.Count > 0 ? FormationName(r.Reached[^1].Formation) : "planned";
        string item = on.Count == 0 ? "" : " at " + string.Join(" or ", on.Select(i => string.Create(CultureInfo.InvariantCulture, $"item {i.Index} ({LevelFormat.KindName(i.Kind)} at {i.At:0.##})")));
        var group = at is null ? null : groups.FirstOrDefault(g => g.Items.Contains(at));
        return string.Create(CultureInfo.InvariantCulture, $", then the level was lost{item}, {r.Distance:0.#} along the path, the crowd last checked as {formation}{(group is null ? "" : FanNote(group))}");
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

        // No free road by the margins: the burst's few good moments lie between the steps above.
        var (w0, w1) = Window(g);
        if (w1 <= w0 && g > 0)
        {
            foreach (var s in FineShifts) yield return plan.Shifted(g, s);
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

    /// <summary>
    /// For each swipe, the earliest and latest start that still wins, the other actions unchanged; and the
    /// winning run itself, with the formation it took along the path.
    /// </summary>
    private (List<SolvedSwipe> Swipes, TrialResult Run) Windows(Plan plan, List<(double T, string Direction)> script)
    {
        // Probes stop once the crowd is out of the group after the swipe in the same state as the winning
        // run there: from then on both play the same. The end each search finds is confirmed by a whole run.
        var checks = plan.Checks().Select(c => c.Check with { Formation = -1, KeepCrowd = false }).ToList();
        var baseRun = Play(new TrialRequest { Script = ScriptText(script), Checks = checks, Locks = true, Sample = true });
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

        // A side's probes all stop at the same check, where the later of the swipe's time and the limit converges.
        TrialResult Moved(int j, double t, bool whole, double stopAt, bool locks = false)
        {
            var moved = script.ToList();
            moved[j] = (t, moved[j].Direction);
            // Snapshots only before the moved swipe, where other probes play the same; past it the run is its own.
            return Play(whole
                ? new TrialRequest { Script = ScriptText(moved), SaveBefore = t }
                : new TrialRequest { Script = ScriptText(moved), Checks = checks, StopAfterCheck = Converge(stopAt), Locks = locks, SaveBefore = t });
        }

        // The formation the crowd was in at each check up to the stop and how many it held (and how a run to the end ended).
        static string Signature(TrialResult r, int stop) =>
            string.Join(',', r.Reached.Take(stop < 0 ? r.Reached.Count : stop + 1).Select(s => $"{s.Formation}:{s.CrowdSize}")) + (stop < 0 ? $":{r.Won}" : "");

        bool Won(TrialResult r)
        {
            if (r.Won is bool won) return won;
            if (r.Reached.Count == 0 || r.Reached.Count > baseRun.Reached.Count) return false;
            var a = r.Reached[^1];
            var b = baseRun.Reached[r.Reached.Count - 1];
            return a.Formation == b.Formation && a.CrowdSize == b.CrowdSize;
        }

        int maxConfirmations = Confirmations;

        // A run to the end that confirmed a frame is asked again when that frame ends its side's window.
        var toTheEnd = new System.Collections.Concurrent.ConcurrentDictionary<(int, double), bool>();
        bool Wins(int j, double t, bool whole) => whole ? WinsToTheEnd(j, t) : Won(Moved(j, t, whole: false, Math.Max(t, script[j].T)));
        bool WinsToTheEnd(int j, double t) => toTheEnd.TryGetValue((j, t), out var won) ? won : toTheEnd[(j, t)] = Won(Moved(j, t, whole: true, t));

        // Every side of every swipe is its own search, all of them at once: the pool's workers take the tries
        // as they come, so none waits for a side's next try while another side has one to play.
        var sides = Enumerable.Range(0, 2 * m).Select(k => Task.Factory.StartNew(() => Side(k), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)).ToArray();
        Task.WaitAll(sides);
        return (script.Select((s, j) => new SolvedSwipe(s.T, s.Direction, ends[j, 0], ends[j, 1])).ToList(), baseRun);

        void Side(int k)
        {
            int j = k / 2;
            bool early = k % 2 == 0;
            double t0 = script[j].T;
            double limit = early
                ? Math.Max(j > 0 ? script[j - 1].T + Drag + Frame : StartAt + Frame, t0 - WindowCap)
                : Math.Min(j + 1 < m ? script[j + 1].T - Drag - Frame : t0 + WindowCap, t0 + WindowCap);
            double stopAt = early ? t0 : Math.Max(t0, limit);
            // In frames: a script's swipe takes effect on the first frame at or after its time, so a window is
            // exact once its ends are frames, each written as the 0.01 s time that lands on that frame.
            int f0 = FrameOf(t0), fl = FrameOf(limit);
            if (!early && FrameTime(fl) > limit + 1e-9) fl--;
            // A window is the span of winning times around the swipe's own, never across a stretch in which
            // swipes are locked (a swipe there is lost, one after it may win again). Earlier, the run is the
            // winning one's up to the swipe, so its locks are known; later, it is the run without the swipe,
            // which the try at the limit plays.
            bool clamped = false;
            TrialResult? atLimit = null;
            if (early && LastLockBefore(baseRun.Locked, f0) is int last && last + 2 > fl)
            {
                fl = last + 2;
                clamped = true;
            }
            else if (!early && fl > f0)
            {
                atLimit = Moved(j, TimeOfFrame(fl, early), whole: false, stopAt, locks: true);
                if (FirstLockAfter(atLimit.Locked, f0) is int first && first - 2 < fl)
                {
                    fl = first - 2;
                    clamped = true;
                    atLimit = null;
                }
            }

            int good = f0;
            if (early ? fl < f0 : fl > f0)
            {
                // The winning times need not be one span: a swipe that lands while the crowd is on an obstacle,
                // mid-split, may lose between two that win. So a window grows only over frames that play as a
                // frame known to win does: the crowd the same at every check up to the side's stop. Where that
                // changes, the last frame before the change is found, and the first after it must win for the
                // window to go on.
                // A probe wins where the crowd at the side's stop is as in the winning run. One that is not there
                // may still win: a run to the end decides, and what it showed holds for every frame whose crowd
                // comes to the stop as that one's did.
                int stop = Converge(stopAt);
                var known = new Dictionary<int, (bool Won, bool Lost, string Signature)>();
                var winning = new HashSet<string>();
                int confirmations = 0;
                (bool Win, string Signature) Probe(int f)
                {
                    if (!known.TryGetValue(f, out var k))
                    {
                        var r = f == fl && atLimit is not null ? atLimit : Moved(j, TimeOfFrame(f, early), whole: false, stopAt);
                        known[f] = k = (Won(r), r.Won == false, Signature(r, stop));
                    }

                    return (!k.Lost && (k.Won || winning.Contains(k.Signature)), k.Signature);
                }

                string signature = Signature(baseRun, stop);
                winning.Add(signature);
                while (good != fl)
                {
                    // Often the neighbour, not the level, bounds a swipe: try the limit first.
                    var far = Probe(fl);
                    if (far.Win && far.Signature == signature)
                    {
                        good = fl;
                        break;
                    }

                    int bad = fl;
                    while (Math.Abs(bad - good) > 1)
                    {
                        int mid = (good + bad) / 2;
                        var m = Probe(mid);
                        if (m.Win && m.Signature == signature) good = mid;
                        else bad = mid;
                    }

                    var next = Probe(bad);
                    if (!next.Win)
                    {
                        if (known[bad].Lost || confirmations++ >= maxConfirmations || !Wins(j, TimeOfFrame(bad, early), whole: true)) break;
                        winning.Add(next.Signature);
                    }

                    (good, signature) = (bad, next.Signature);
                }

                while (good != f0 && !Wins(j, TimeOfFrame(good, early), whole: true)) good = (good + f0) / 2;
            }

            // Next to a lock the clamp keeps frames in hand: a swipe is made over its drag, and meets the lock
            // a frame or more after its start. Those frames are tried one by one.
            for (int step = 0; clamped && good == fl && step < 5; step++)
            {
                int next = early ? good - 1 : good + 1;
                if (early ? next < FrameOf(limit) : FrameTime(next) > limit + 1e-9) break;
                if (!Wins(j, TimeOfFrame(next, early), whole: true)) break;
                good = fl = next;
            }

            double end = good == f0 ? t0 : TimeOfFrame(good, early);
            ends[j, early ? 0 : 1] = end;
        }
    }

    private static double Snap(double t) => Math.Round(t * 100) / 100;

    // The frame of a lock stretch's end (or start) as the frame loop counts: the step after frame k is at FrameTime(k).
    private static int LockFrame(double t) => (int)Math.Round(t / TrialRunner.Dt);

    /// <summary>The last locked frame before frame <paramref name="f"/>, if any.</summary>
    private static int? LastLockBefore(List<(double From, double To)> locks, int f)
    {
        int? last = null;
        foreach (var (from, to) in locks)
        {
            if (LockFrame(from) < f) last = Math.Min(LockFrame(to), f - 1);
        }

        return last;
    }

    /// <summary>The first locked frame after frame <paramref name="f"/>, if any.</summary>
    private static int? FirstLockAfter(List<(double From, double To)> locks, int f)
    {
        foreach (var (from, to) in locks)
        {
            if (LockFrame(to) > f) return Math.Max(LockFrame(from), f + 1);
        }

        return null;
    }

    /// <summary>How far either side of its time a swipe's window is searched: a slack of twice this is the cap, not the level's.</summary>
    public const double WindowCap = 2;

    /// <summary>
    /// Runs to the end a side of a window may take to go on past a frame whose crowd differs from every one
    /// known to win: past that many the window stops short. A crowd of more than a start's most stickmen
    /// differs in size at nearly every frame, and each of its frames costs more: it gets fewer, down to one.
    /// </summary>
    public const int MaxConfirmations = 16;

    private int Confirmations
    {
        get
        {
            int most = level.Crowd.StartMinis + level.Items.Where(i => i.Kind == LevelItemKind.Mini).Sum(i => i.Count);
            return most <= LevelFormat.MaxStartMinis ? MaxConfirmations : Math.Max(1, MaxConfirmations * LevelFormat.MaxStartMinis / most);
        }
    }

    // The script's clock after frame k, as the frame loop sums it.
    private static double FrameTime(int k) => k * (double)TrialRunner.Dt;

    /// <summary>The frame on which an action timed <paramref name="t"/> is played.</summary>
    private static int FrameOf(double t)
    {
        int k = Math.Max(0, (int)Math.Floor((t - 1e-9) / TrialRunner.Dt));
        while (FrameTime(k) < t - ScriptedInputEpsilon) k++;
        while (k > 0 && FrameTime(k - 1) >= t - ScriptedInputEpsilon) k--;
        return k;
    }

    private const double ScriptedInputEpsilon = Sim.ScriptedInput.Epsilon;

    /// <summary>The earliest (or latest) time in hundredths of a second that is played on frame <paramref name="k"/>.</summary>
    private static double TimeOfFrame(int k, bool earliest) => earliest
        ? Math.Ceiling((FrameTime(k - 1) + ScriptedInputEpsilon + 1e-7) * 100) / 100
        : Math.Floor((FrameTime(k) + ScriptedInputEpsilon) * 100) / 100;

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

        /// <summary>What the plan does before group g, as a key.</summary>
        public string Prefix(int g) => string.Create(CultureInfo.InvariantCulture,
            $"{g}:{string.Join(',', Formations.Take(g))}:{string.Join(',', Shift.Take(g))}:{string.Join(',', Packed.Take(g))}");

        /// <summary>The plan up to group g, then formation f from g on (no swipe after g).</summary>
        public Plan Probing(int g, int f)
        {
            var formations = Formations.Select((x, i) => i < g ? x : f).ToArray();
            var packed = Solver.Packing(formations);
            for (int i = 0; i < g; i++) packed[i] = Packed[i];
            return this with { Formations = formations, Packed = packed, Unchecked = false };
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
                    double start = (w1 > w0 ? Math.Max(w0, (w0 + w1) / 2 - span / 2 - 0.05) : w0 - span / 2) + Shift[i];
                    start = Math.Max(start, last + Drag + Frame);
                    for (int j = 0; j < count; j++)
                    {
                        double t = Math.Round((start + j * spacing) * 100) / 100;
                        if (t < last + Drag + Frame) t = Math.Ceiling((last + Drag + Frame) * 100) / 100;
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
            var swipes = Script();
            for (int i = 0; i < groups.Count; i++)
            {
                var g = groups[i];
                int f = Formations[i];
                // A swipe made while the crowd is still on the group may cost stickmen there: a whole crowd is
                // asked for only where the plan leaves it alone over the group.
                double on = Solver.TimeAt(g.Start - EntryLead), off = Solver.TimeAt(g.End + ExitMargin);
                bool alone = !swipes.Any(s => s.T > on && s.T < off);
                checks.Add((new TrialCheck(Math.Max(0.1f, g.Start - EntryLead), f), i));
                checks.Add((new TrialCheck(g.End + ExitMargin, -1, alone && g.HarmFree(f)), i));
                if (g.Flies && f == 4) break;
            }

            // Where one group's exit is the next one's entry, the exit comes first.
            return checks.OrderBy(c => c.Item1.Distance).ThenBy(c => c.Item2).ToList();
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
        // Groups closer than the margins: the swipes go where the road between them is free, its middle.
        if (to < from && g > 0) return (TimeAt((groups[g - 1].End + groups[g].Start) / 2), TimeAt((groups[g - 1].End + groups[g].Start) / 2));
        return (from, Math.Max(from, to));
    }

    /// <summary>Where the margins leave no room before group g, the time a quick burst has: the free road's, less a formation change.</summary>
    private double Tight(int g) => g == 0 ? 0 : (groups[g].Start - groups[g - 1].End) / Speed - 0.4;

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
                    double fits = k == 0 || (k - 1) * MinSpacing <= w1 - w0 ? 0 : (k - 1) * QuickSpacing <= Math.Max(w1 - w0, Tight(i)) ? 3 : 1000;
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

        // A crowd that flies from a fan as minis has met its last group.
        int last = n, best = 0;
        for (int f = 1; f < 5; f++)
        {
            if (cost[n, f] < cost[n, best]) best = f;
        }

        for (int i = 0; i < n; i++)
        {
            if (groups[i].Flies && cost[i + 1, 4] < cost[last, best])
            {
                last = i + 1;
                best = 4;
            }
        }

        var plan = new int[n];
        for (int i = last; i < n; i++) plan[i] = 4;
        for (int i = last; i > 0; i--)
        {
            plan[i - 1] = best;
            best = from[i, best];
        }

        return plan;
    }
}
