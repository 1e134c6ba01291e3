using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Splitrun.Game.Input;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Sim;

/// <summary>
/// The game's fixed-step frame loop, for the window and the sim alike: one <see cref="Frame"/> steps the
/// world (unless paused), checks the end of the run, then takes this frame's input (the host's devices,
/// the script, the running swipe). The sim calls it until <see cref="IsOver"/>; the window calls it as
/// its pacer says and draws in between. A run is cheap to make, so a tool may make many in one process.
/// </summary>
public sealed class FrameRunner
{
    private const double Epsilon = 1e-6;

    private readonly SimOptions options;
    private readonly double stopTime;
    private ScriptedInput script;
    private readonly PlayRecorder? recorder;
    private double? end;
    private int endedScene = -1;
    private int seen;
    private SimSummary? ended;
    private long endedAtActions;
    private int endedAtScene;

    /// <param name="world">A world whose scene is loaded (or will be, before the first frame).</param>
    /// <param name="options">The script, the frame time, the time limit and the linger after the end; the rest is the session's.</param>
    public FrameRunner(World world, SimOptions options)
    {
        if (!(options.Dt > 0)) throw new ArgumentOutOfRangeException(nameof(options), "the frame time must be above 0");
        this.options = options;
        stopTime = options.StopTime;
        World = world;
        recorder = world.Services.Recorder;
        Input = new InputPath(world);
        script = new ScriptedInput(options.Script);
    }

    public World World { get; }
    public InputPath Input { get; }

    /// <summary>Seconds of running, paused or not; the script's clock. Equal to the world's time until a pause.</summary>
    public double Time { get; private set; }

    public float Dt => options.Dt;

    public bool Paused => Input.IsPaused;

    /// <summary>The player chose to quit (the pause view's quit).</summary>
    public bool QuitRequested => Input.Target?.Pause is { QuitRequested: true };

    /// <summary>
    /// The run is over: the level being played ended <see cref="SimOptions.EndLinger"/> ago and no scripted
    /// action or swipe is left, or the time limit is reached, or the player quit. The window goes on
    /// playing after that; its report is still the summary of that moment.
    /// </summary>
    public bool IsOver => ended is not null || Time >= stopTime - Epsilon || QuitRequested;

    /// <summary>A run of the sim: a session of <paramref name="options"/> with a recorder, booted and run to its end.</summary>
    /// <exception cref="LevelConfigurationException">A level that cannot be built.</exception>
    /// <exception cref="InputScriptException">A script action the scene cannot take.</exception>
    public static SimSummary Run(SimOptions options, ILog log) => Run(options, new RunHost { Services = new HostServices { Log = log } });

    /// <summary>A run of the sim with what <paramref name="host"/> lends it (a settings file store, say).</summary>
    public static SimSummary Run(SimOptions options, RunHost host)
    {
        var run = SessionBuilder.Build(options, host);
        try
        {
            return run.Play();
        }
        finally
        {
            // What the run stored is on disk, and a failed write warned about, before the caller reports,
            // even when the run stopped on a bad script action.
            run.Session.Close();
        }
    }

    /// <summary>Boots a prepared session (with a recorder) and runs it as <paramref name="options"/> say.</summary>
    public static SimSummary Run(GameSession session, SimOptions options)
    {
        if (session.Options.Recorder is null) throw new ArgumentException("the session needs a play recorder", nameof(session));
        var runner = new FrameRunner(session.World, options);
        session.Boot();
        while (!runner.IsOver) runner.Frame();
        return runner.Summary();
    }

    /// <summary>One frame: the step, the end-of-run check, then the input for the next step.</summary>
    public void Frame()
    {
        if (!Paused) World.Step(options.Dt);
        Time += options.Dt;
        NoteEnds();

        // Checked before this frame's input, so that what the last action set off (a scene load waits for
        // the end of the next frame) has had its frame. A window plays on after the end: what the player
        // does then starts the run again.
        if (ended is not null && (Input.Actions != endedAtActions || World.SceneLoads != endedAtScene)) ended = null;
        if (ended is null && script.IsDone && Input.IsIdle && end is double t && endedScene == World.SceneLoads
            && World.Time >= t + options.EndLinger - Epsilon)
        {
            ended = Summarise();
            endedAtActions = Input.Actions;
            endedAtScene = World.SceneLoads;
        }

        Input.Advance();
        Input.ReadDevices();
        script.Update(Time, Input);
    }

    /// <summary>
    /// Plays the script again from its first action, its times counted from now: a level reloaded under
    /// <c>--watch</c> is played as the script played it, without a restart by hand.
    /// </summary>
    public void ReplayScript() => script = new ScriptedInput(options.Script, startsAt: Time);

    /// <summary>What the run reports: the summary at its end, or of now while it goes on.</summary>
    public SimSummary Summary() => ended ?? Summarise();

    // Only an end of the level now being played counts: a script that goes on to the next level
    // (continue, restart) runs until that one ends too.
    private void NoteEnds()
    {
        if (recorder is null) return;
        for (; seen < recorder.Events.Count; seen++)
        {
            if (recorder.Events[seen].Type != PlayEvent.EndType) continue;
            end = recorder.Events[seen].T;
            endedScene = World.SceneLoads;
        }
    }

    private SimSummary Summarise()
    {
        var outcomes = new List<(double, bool)>();
        var events = recorder?.Events ?? [];
        foreach (var e in events)
        {
            if (e.Type == PlayEvent.EndType) outcomes.Add((e.T, e.Success == true));
        }

        var settings = World.Services.Settings;
        var stored = new Dictionary<string, int?>();
        foreach (var key in SimSummary.StoredKeys) stored[key] = settings.HasKey(key) ? settings.GetInt(key) : null;

        var level = LiveIn(LevelManager.instance);
        var game = LiveIn(GameManager.instance);
        bool built = level is { BuiltTemplate: > 0 };
        var crowd = LiveIn(PlayerController.instance);
        return new SimSummary
        {
            Level = built ? level!.BuiltLevel : game?.level,
            Template = built ? level!.BuiltTemplate : null,
            Outcomes = outcomes,
            Time = World.Time,
            Frames = World.FrameCount,
            Formation = crowd?.stickmanLevel,
            CrowdSize = crowd?.CrowdSize,
            ShownGroups = crowd is null ? [] : crowd.ShownGroupNames(),
            Distance = crowd?.distance,
            Stored = stored,
            Events = events.ToList(),
            LookChosen = Shop.CrowdLooks.All[LiveIn(Shop.Wardrobe.instance)?.Chosen ?? Shop.CrowdLooks.Default].Id,
            LooksOwned = Shop.Wardrobe.OwnedIds(settings.GetInt(Shop.Wardrobe.OwnedKey, 0)),
        };
    }

    private T? LiveIn<T>(T? c) where T : Component => c is not null && c.IsLive && c.World == World ? c : null;
}
