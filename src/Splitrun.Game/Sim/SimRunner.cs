using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Sim;

/// <summary>
/// Runs the game headless: steps frames of a fixed time, plays the input script between them, and stops
/// at the time limit, or a while after the level's end-game event once no scripted action is left.
/// </summary>
public static class SimRunner
{
    private const double Epsilon = 1e-6;

    /// <summary>Runs the game; warnings of the run (a settings file kept aside, say) land in <paramref name="log"/>.</summary>
    /// <exception cref="LevelConfigurationException">A level that cannot be built.</exception>
    /// <exception cref="InputScriptException">A script action the scene cannot take.</exception>
    public static SimSummary Run(SimOptions options, ILog log)
    {
        var recorder = new PlayRecorder();
        var session = new GameSession(new GameOptions
        {
            Platform = options.Platform,
            SettingsFile = options.SettingsFile,
            LevelsDirectory = options.LevelsDirectory,
            Seed = options.Seed,
            Scene = new MainSceneValues { Level = options.Level ?? -1 },
            Log = log,
            Recorder = recorder,
        });
        var summary = Run(session, options);
        session.Close();
        return summary;
    }

    /// <summary>Boots a prepared session (with a recorder) and runs it as <paramref name="options"/> say.</summary>
    public static SimSummary Run(GameSession session, SimOptions options)
    {
        if (!(options.Dt > 0)) throw new ArgumentOutOfRangeException(nameof(options), "the frame time must be above 0");
        var recorder = session.Options.Recorder ?? throw new ArgumentException("the session needs a play recorder", nameof(session));
        var world = session.World;
        var input = new ScriptedInput(options.Script);

        // Only an end of the level now being played counts: a script that goes on to the next level
        // (continue, restart) runs until that one ends too.
        double? end = null;
        int endedScene = -1, seen = 0;
        session.Boot();
        while (world.Time < options.MaxTime - Epsilon)
        {
            session.Step(options.Dt);
            for (; seen < recorder.Events.Count; seen++)
            {
                if (recorder.Events[seen].Type != PlayEvent.EndType) continue;
                end = recorder.Events[seen].T;
                endedScene = world.SceneLoads;
            }

            // Checked before this frame's input, so that what the last action set off (a scene load
            // waits for the end of the next frame) has had its frame.
            if (input.IsDone && end is double t && endedScene == world.SceneLoads && world.Time >= t + options.EndLinger - Epsilon) break;
            input.Update(world);
        }

        return Summarise(world, recorder);
    }

    private static SimSummary Summarise(World world, PlayRecorder recorder)
    {
        var outcomes = new List<(double, bool)>();
        foreach (var e in recorder.Events)
        {
            if (e.Type == PlayEvent.EndType) outcomes.Add((e.T, e.Success == true));
        }

        var settings = world.Services.Settings;
        var stored = new Dictionary<string, int?>();
        foreach (var key in SimSummary.StoredKeys) stored[key] = settings.HasKey(key) ? settings.GetInt(key) : null;

        var level = LiveIn(world, LevelManager.instance);
        var game = LiveIn(world, GameManager.instance);
        bool built = level is { BuiltTemplate: > 0 };
        var crowd = LiveIn(world, PlayerController.instance);
        return new SimSummary
        {
            Level = built ? level!.BuiltLevel : game?.level,
            Template = built ? level!.BuiltTemplate : null,
            Outcomes = outcomes,
            Time = world.Time,
            Frames = world.FrameCount,
            Formation = crowd?.stickmanLevel,
            CrowdSize = crowd?.CrowdSize,
            ShownGroups = crowd is null ? [] : crowd.ShownGroupNames(),
            Distance = crowd?.distance,
            Stored = stored,
            Events = recorder.Events.ToList(),
        };
    }

    private static T? LiveIn<T>(World world, T? c) where T : Component => c is not null && c.IsLive && c.World == world ? c : null;
}
