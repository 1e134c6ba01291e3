using BraskTemplate;
using Splitrun.Engine;

namespace Splitrun.Game;

/// <summary>
/// Runs the game headless: steps frames of a fixed time, plays the input script between them, and stops
/// at the time limit, or a while after an end-game event once no scripted action is left.
/// </summary>
public static class SimRunner
{
    private const double Epsilon = 1e-6;

    /// <summary>Runs the game; warnings of the run (a settings file kept aside, say) land in <paramref name="log"/>.</summary>
    /// <exception cref="LevelConfigurationException">A level that cannot be built.</exception>
    /// <exception cref="InputScriptException">A script action the scene cannot take.</exception>
    public static SimSummary Run(SimOptions options, ILog log)
    {
        if (!(options.Dt > 0)) throw new ArgumentOutOfRangeException(nameof(options), "the frame time must be above 0");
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
        var world = session.World;
        var input = new ScriptedInput(options.Script);

        session.Boot();
        while (world.Time < options.MaxTime - Epsilon)
        {
            session.Step(options.Dt);
            input.Update(world);
            if (input.IsDone && LastEnd(recorder) is double end && world.Time >= end + options.EndLinger - Epsilon) break;
        }

        return Summarise(world, recorder);
    }

    private static double? LastEnd(PlayRecorder recorder)
    {
        var events = recorder.Events;
        for (int i = events.Count - 1; i >= 0; i--)
        {
            if (events[i].Type == PlayEvent.EndType) return events[i].T;
        }

        return null;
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
        return new SimSummary
        {
            Level = built ? level!.BuiltLevel : game?.level,
            Template = built ? level!.BuiltTemplate : null,
            Outcomes = outcomes,
            Time = world.Time,
            Frames = world.FrameCount,
            Stored = stored,
            Events = recorder.Events.ToList(),
        };
    }

    private static T? LiveIn<T>(World world, T? c) where T : Component => c is not null && c.IsLive && c.World == world ? c : null;
}
