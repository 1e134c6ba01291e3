using BraskTemplate;
using Splitrun.Engine.Audio;
using Splitrun.Engine.Input;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Splitrun.Engine.Storage;
using Splitrun.Game.Levels;
using Splitrun.Game.Sim;

namespace Splitrun.Game.Scene;

/// <summary>
/// One run of the game: the world with its services, the level files and the main scene (build index 0).
/// The desktop host, the sim and the tests all start the game through it.
/// </summary>
public sealed class GameSession
{
    /// <exception cref="BraskTemplate.LevelConfigurationException">The levels folder's manifest cannot be used.</exception>
    public GameSession(GameOptions options)
    {
        Options = options;
        var host = options.Host;
        Log = host.Log ?? new MemoryLog();
        LevelsDirectory = Path.GetFullPath(options.LevelsDirectory ?? LevelFiles.DefaultDirectory);
        Scene = options.Scene;
        if (options.Level is not null) Scene = Scene with { LevelCount = Scene.LevelCount ?? 1, LevelLoopFrom = Scene.LevelLoopFrom ?? 1 };
        else if (Scene.LevelCount is null || Scene.LevelLoopFrom is null)
        {
            var loop = LevelLoop.Of(LevelsDirectory);
            Scene = Scene with
            {
                LevelCount = Scene.LevelCount ?? loop.Count,
                LevelLoopFrom = Scene.LevelLoopFrom ?? loop.LoopFrom,
                GeneratedAfterLast = loop.GeneratedAfterLast && options.GeneratedLevels is not null,
            };
        }

        var recorder = options.Recorder;
        IVibrator vibrator = host.Vibrator ?? new RecordingVibrator();
        IAudioBackend audio = host.Audio ?? new SilentAudioBackend();
        if (recorder is not null)
        {
            if (vibrator is RecordingVibrator recording) recording.Vibrated += recorder.Haptic;
            audio = new RecordingAudioBackend(audio, recorder);
        }

        var settings = options.Settings ?? StoredSettings.InMemory();
        World = new World(new EngineServices
        {
            Platform = options.Platform,
            Log = Log,
            Random = new GameRandom(options.Seed),
            Settings = settings,
            Analytics = options.Analytics ?? new LocalAnalytics(),
            Vibrator = vibrator,
            Audio = audio,
            Clock = host.Clock ?? new FixedClock(new TimeOnly(12, 0, 0)),
            Recorder = recorder,
            Input = host.Input ?? NoInputDevice.Instance,
            Screenshots = host.Screenshots,
            Watched = options.Watched,
        });
        if (recorder is not null)
        {
            var world = World;
            recorder.Clock = () => world.Time;
        }

        if (options.Level is { } level)
        {
            var path = LevelManager.TemplatePathPrefix + "1";
            World.Resources.AddProvider(p => p == path ? LevelTemplate.Create(level) : null);
        }
        else
        {
            if (Scene.GeneratedAfterLast) options.GeneratedLevels!.AddProvider(World.Resources, Scene.LevelCount!.Value);
            LevelFiles.AddProvider(World.Resources, LevelsDirectory);
        }
        World.AddScene(MainScene.Name, w => MainScene.Build(w, Scene));
    }

    public GameOptions Options { get; }
    public World World { get; }
    public ILog Log { get; }
    public string LevelsDirectory { get; }

    /// <summary>The scene's values, with the level loop the levels folder sets where the options leave it open.</summary>
    public MainSceneValues Scene { get; }

    /// <summary>Loads the main scene: every creation step runs now, the scene starts with the first frame.</summary>
    public void Boot() => World.LoadScene(MainScene.Name);

    public void Step(float dt) => World.Step(dt);

    /// <summary>Ends the run: returns once the settings stored during it are on disk.</summary>
    public void Close() => World.Services.Settings.WaitForWrites();
}
