using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Splitrun.Game.Levels;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;

namespace Splitrun.Game.Solver;

/// <summary>
/// Plays one level again and again, each try with its own script, stepped as the sim steps it. A try ends
/// as soon as its outcome is known: the level decided (won or lost), or a check failed.
/// </summary>
/// <remarks>
/// Along every try the runner keeps snapshots of the world (every <see cref="SnapshotEvery"/> seconds, where
/// no action is under way). A later try whose script agrees with one up to a snapshot's time starts from
/// the latest such snapshot instead of from the start: the solver's tries differ mostly near their end, so
/// a level's tries cost about its length, not its length times the tries. A restored world is an exact
/// copy, so a try plays the same frames either way.
/// </remarks>
public sealed class TrialRunner(LevelDefinition level)
{
    public const float Dt = SimOptions.FrameTime;

    // Synthesised once: a try is silent, and the synthesis would cost as much as a short level's frames.
    private static readonly Lazy<Sound[]> Table = new(SoundTable.Build);

    private static readonly System.Reflection.Assembly[] StateAssemblies = [typeof(World).Assembly, typeof(TrialRunner).Assembly];

    private readonly List<Saved> saved = new();
    private readonly HashSet<(int, ulong, long)> passed = new();
    private long savedObjects;
    private long lastObjects;
    private long uses;

    public LevelDefinition Level { get; } = level;

    /// <summary>Frames stepped over every try so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Keep snapshots along the tries and start from them; off, every try plays from the start.</summary>
    public bool Snapshots { get; set; } = true;

    /// <summary>
    /// Game seconds between two snapshots along a try. Taking one costs about as much as stepping a hundred
    /// frames of a shipped level, and so does restoring one.
    /// </summary>
    public double SnapshotEvery { get; init; } = 3;

    /// <summary>
    /// What the snapshots kept may hold together, in objects (about 100 bytes each, so some 20 MB; a world
    /// at every limit holds 140,000, so one of its snapshots stays beside the one being taken): the least
    /// recently used go first. Eight workers hold a world, its snapshots and the runtime each within 1 GB.
    /// </summary>
    public long SnapshotBudget { get; init; } = 200_000;

    /// <summary>Snapshots taken along the tries (each costs about a hundred frames of a shipped level).</summary>
    public int SnapshotsTaken { get; private set; }

    /// <summary>Tries that started from a snapshot, and frames they did not have to step.</summary>
    public int Resumed { get; private set; }
    public long FramesSkipped { get; private set; }

    private static Sound[] Sounds() => Table.Value.Select(s => new Sound
    {
        name = s.name,
        clip = s.clip,
        volume = s.volume,
        pitch = s.pitch,
        loop = s.loop,
        playOnAwake = s.playOnAwake,
    }).ToArray();

    /// <summary>What a snapshot restores: the session and the frame loop over it.</summary>
    private sealed class Live(GameSession session, FrameRunner frames)
    {
        public GameSession Session { get; } = session;
        public FrameRunner Frames { get; } = frames;
    }

    /// <summary>The crowd at the end of one frame.</summary>
    private readonly record struct Step(double T, float Distance, int Formation, int CrowdSize, bool Locked);

    private sealed class Saved(double t, ScriptAction[] played, WorldSnapshot snapshot, Step[] history, long frame)
    {
        public HeldSnapshot Held { get; } = new(t, played.Length, HeldSnapshot.HashOf(played, played.Length));
        public double T { get; } = t;
        public ScriptAction[] Played { get; } = played;
        public WorldSnapshot Snapshot { get; } = snapshot;
        public Step[] History { get; } = history;
        public long Frame { get; } = frame;
        public long LastUse { get; set; }
    }

    /// <summary>The snapshots kept now.</summary>
    public IReadOnlyList<HeldSnapshot> Held => saved.Select(s => s.Held).ToList();

    public TrialResult Run(TrialRequest request)
    {
        var script = InputScript.Parse(request.Script, "solver script");
        bool snapshots = Snapshots && request.Resume;
        var from = snapshots ? Latest(script.Actions) : null;
        GameSession session;
        FrameRunner frames;
        var history = new List<Step>();
        if (from is not null)
        {
            var live = from.Snapshot.Restore<Live>();
            session = live.Session;
            frames = live.Frames;
            history.AddRange(from.History);
            from.LastUse = ++uses;
            Resumed++;
            FramesSkipped += from.Frame;
        }
        else
        {
            session = new GameSession(new GameOptions
            {
                Level = Level,
                Scene = new MainSceneValues { Level = 1, Sounds = Sounds, FrameCrowd = false },
                Recorder = new PlayRecorder(),
                Watched = false,
            });
            // The sim's own frame loop: the same steps, the same input path; the script is played the same
            // way just after it, as the loop would play it.
            frames = new FrameRunner(session.World, new SimOptions { Script = InputScript.Empty, Dt = Dt, MaxTime = request.MaxTime });
            session.Boot();
        }

        var world = session.World;
        var input = new ScriptedInput(script, from?.Played.Length ?? 0);
        var watch = new Watch(request);
        foreach (var step in history)
        {
            if (watch.See(step) is { } early) return early;
        }

        // On a grid of the script's clock, so that tries that agree so far meet the snapshots already kept.
        double nextSave = (Math.Floor(frames.Time / SnapshotEvery) + 1) * SnapshotEvery;
        PlayerController? crowd = from is null ? null : PlayerController.instance;
        while (world.Time < request.MaxTime)
        {
            frames.Frame();
            input.Update(frames.Time, frames.Input);
            Frames++;
            crowd ??= PlayerController.instance;
            var outcome = WinLoseController.instance?.Outcome;
            if (outcome is not null)
                return watch.Result(outcome, world.Time, crowd!.distance, crowd.CrowdSize);

            if (crowd is not null)
            {
                var step = new Step(world.Time, crowd.distance, crowd.stickmanLevel, crowd.CrowdSize, crowd.isLav);
                history.Add(step);
                if (watch.See(step) is { } result) return result;
            }

            if (snapshots && Snapshots && frames.Time >= nextSave && frames.Input.IsIdle && !(frames.Time >= request.SaveBefore)
                && (input.IsDone || script.Actions[input.Played].Time > frames.Time + Dt / 2))
            {
                // Kept where a second try comes by: the first try past a moment is most often the only one.
                var played = script.Actions.Take(input.Played).ToArray();
                var key = (played.Length, HeldSnapshot.HashOf(played, played.Length), (long)Math.Round(frames.Time / Dt));
                nextSave = (Math.Floor(frames.Time / SnapshotEvery) + 1) * SnapshotEvery;
                // Where the budget holds one snapshot of this world, each taken pushes out the last: a try that
                // keeps none past a time keeps only the last it passes before it (taking one costs hundreds of frames).
                bool later = lastObjects * 2 > SnapshotBudget && nextSave < request.SaveBefore;
                if (!passed.Add(key))
                {
                    if (!later) Save(new Live(session, frames), frames.Time, played, history, world.FrameCount);
                }
                else if (passed.Count > 200_000) passed.Clear();
            }
        }

        return watch.Result(null, world.Time, crowd?.distance ?? 0, crowd?.CrowdSize ?? 0);
    }

    /// <summary>The latest snapshot from which this script plays exactly as from the start.</summary>
    private Saved? Latest(IReadOnlyList<ScriptAction> actions)
    {
        Saved? best = null;
        foreach (var s in saved)
        {
            if (best is not null && s.T <= best.T) continue;
            int n = s.Played.Length;
            if (n > actions.Count) continue;
            // An action the script has after the snapshot's moment must not have been due by then.
            if (n < actions.Count && actions[n].Time <= s.T + ScriptedInput.Epsilon) continue;
            bool same = true;
            for (int i = 0; i < n && same; i++) same = actions[i] == s.Played[i];
            if (same) best = s;
        }

        return best;
    }

    private void Save(Live live, double t, ScriptAction[] played, List<Step> history, long frame)
    {
        // A snapshot the same actions already reach at the same moment adds nothing.
        foreach (var s in saved)
        {
            if (Math.Abs(s.T - t) < Dt / 2 && s.Played.Length == played.Length && s.Played.SequenceEqual(played)) return;
        }

        // Room is made first, for a snapshot the size of the last: a big world's copies would otherwise
        // stand one over the budget while the new one is taken.
        while (saved.Count > 0 && savedObjects + lastObjects > SnapshotBudget)
        {
            var oldest = saved.MinBy(s => s.LastUse)!;
            saved.Remove(oldest);
            savedObjects -= oldest.Snapshot.Objects + oldest.History.Length / 3;
        }

        WorldSnapshot snapshot;
        try
        {
            snapshot = WorldSnapshot.Take(live, StateAssemblies, Immutable);
            SnapshotsTaken++;
            lastObjects = snapshot.Objects + history.Count / 3;
        }
        catch (Exception e) when (e is NotSupportedException or MemberAccessException or ArgumentException)
        {
            // A world that cannot be copied is played from the start each time.
            Snapshots = false;
            return;
        }

        saved.Add(new Saved(t, played, snapshot, history.ToArray(), frame) { LastUse = ++uses });
        savedObjects += snapshot.Objects + history.Count / 3;
        while (savedObjects > SnapshotBudget && saved.Count > 1)
        {
            var oldest = saved.MinBy(s => s.LastUse)!;
            saved.Remove(oldest);
            savedObjects -= oldest.Snapshot.Objects + oldest.History.Length / 3;
        }
    }

    // What no frame changes: the level as read, and the sounds' samples.
    private static bool Immutable(Type t) =>
        t == typeof(LevelDefinition) || t == typeof(LevelItem) || t == typeof(CrowdSetup) || t == typeof(Engine.Audio.AudioClip)
        || t == typeof(InputScript) || t == typeof(ScriptAction) || t == typeof(LevelTheme);

    /// <summary>The checks of a try, and what it noted, frame by frame.</summary>
    private sealed class Watch(TrialRequest request)
    {
        private readonly List<TrialState> reached = new();
        private readonly List<(float, int)> samples = new();
        private readonly List<(double From, double To)> locked = new();
        private int next;
        private int sizeBefore = -1;
        private int lastFormation = -1;
        private int harmed;

        public TrialResult? See(Step step)
        {
            var checks = request.Checks;
            if (request.Sample && step.Formation != lastFormation)
            {
                lastFormation = step.Formation;
                samples.Add((step.Distance, lastFormation));
            }

            if (request.Locks && step.Locked)
            {
                if (locked.Count > 0 && step.T - locked[^1].To < Dt * 1.5) locked[^1] = (locked[^1].From, step.T);
                else locked.Add((step.T, step.T));
            }

            if (sizeBefore < 0) sizeBefore = step.CrowdSize;
            while (next < checks.Count && step.Distance >= checks[next].Distance)
            {
                var check = checks[next];
                var state = new TrialState(step.T, step.Distance, step.Formation, step.CrowdSize);
                reached.Add(state);
                if (check.Formation >= 0 && state.Formation != check.Formation)
                    return new TrialResult { Time = step.T, Distance = step.Distance, CrowdSize = step.CrowdSize, FailedCheck = next, Harmed = harmed, Reached = reached, Samples = samples, Locked = locked };
                if (check.KeepCrowd && state.CrowdSize < sizeBefore) harmed++;
                sizeBefore = state.CrowdSize;
                if (next++ == request.StopAfterCheck) return Result(null, step.T, step.Distance, step.CrowdSize);
            }

            return null;
        }

        public TrialResult Result(bool? won, double t, float distance, int size) =>
            new() { Won = won, Time = t, Distance = distance, CrowdSize = size, Harmed = harmed, Reached = reached, Samples = samples, Locked = locked };
    }
}
