using Splitrun.Engine.Services;
using Splitrun.Engine.Storage;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Sim;

/// <summary>
/// Builds the one kind of run the window and the sim both play: the session (services, settings, levels, scene
/// values) and its frame runner, from a run's options and what its host lends. What the command line leaves
/// open the script may name (the level, the platform, the seed, the stored values), so a recording replays
/// from where it was made.
/// </summary>
public static class SessionBuilder
{
    /// <summary>A run ready to boot.</summary>
    /// <exception cref="BraskTemplate.LevelConfigurationException">The levels folder's manifest cannot be used.</exception>
    public static GameRun Build(SimOptions options, RunHost? host = null)
    {
        host ??= new RunHost();
        var file = options.SettingsFile ?? host.SaveFile;
        var recording = host.Record && host.Services.Input is { } devices ? new InputRecording(devices) : null;
        var session = new GameSession(new GameOptions
        {
            Platform = options.StartPlatform,
            Settings = file is null ? Filled(options.Script.Start.Stored) : Open(host, file),
            LevelsDirectory = options.LevelsDirectory,
            Seed = options.StartSeed,
            Scene = new MainSceneValues { Level = options.StartLevel ?? -1, ScreenshotFolder = host.ScreenshotFolder },
            Host = recording is null ? host.Services : host.Services with { Input = recording },
            // The report needs what happened in play, and a recording the swipes the game saw.
            Recorder = host.KeepEvents || recording is not null ? new PlayRecorder() : null,
            GeneratedLevels = host.GeneratedLevels,
        });
        var run = new GameRun(session, options, recording);
        recording?.Attach(run.Runner, session.Options.Recorder!);
        return run;
    }

    private static StoredSettings Open(RunHost host, string file) =>
        (host.OpenSettings ?? throw new InvalidOperationException($"settings file {file}: this host keeps no settings files"))(file);

    // A store in memory, holding what the run starts from.
    private static StoredSettings Filled(IReadOnlyDictionary<string, int>? values)
    {
        var store = StoredSettings.InMemory();
        if (values is null) return store;
        foreach (var (key, value) in values) store.SetInt(key, value);
        return store;
    }
}
