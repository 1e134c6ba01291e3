/*
 * Runs a whole GameSession without a window and gives tests its world, log, recorder, analytics
 * and settings file. The constructor only prepares the session; Start must be called to boot the
 * scene and build the level, and Step then advances time. Each harness has its own temporary
 * folder, which Dispose deletes, so stored settings do not leak between tests.
 */
using Splitrun.Engine;

namespace Splitrun.Game.Tests;

/// <summary>The real game session headless, with its settings in a temporary folder.</summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1 / 60f;

    public GameHarness(
        RuntimePlatform platform = RuntimePlatform.Desktop,
        MainSceneValues? scene = null,
        string? levels = null,
        Action<StoredSettings>? seed = null,
        LocalAnalytics? analytics = null)
    {
        Folder = Directory.CreateTempSubdirectory("splitrun-game-").FullName;
        SettingsFile = Path.Combine(Folder, "settings.json");
        // Seeding comes before the session is created, so the session opens a file that already
        // holds the values. The separate log keeps seeding messages out of Log.
        if (seed is not null) seed(StoredSettings.Open(SettingsFile, new MemoryLog()));
        Analytics = analytics ?? new LocalAnalytics();
        Session = new GameSession(new GameOptions
        {
            Platform = platform,
            SettingsFile = SettingsFile,
            LevelsDirectory = levels,
            Scene = scene ?? new MainSceneValues(),
            Analytics = Analytics,
            Log = Log,
            Recorder = Recorder,
        });
    }

    public string Folder { get; }
    public string SettingsFile { get; }
    public GameSession Session { get; }
    public World World => Session.World;
    public MemoryLog Log { get; } = new();
    public PlayRecorder Recorder { get; } = new();
    public LocalAnalytics Analytics { get; }
    public StoredSettings Store => World.Services.Settings;

    public static string ShippedLevels => LevelFiles.DefaultDirectory;

    /// <summary>Boots the main scene and steps its first frame, in which the scene starts and the level is built.</summary>
    public GameHarness Start()
    {
        Session.Boot();
        Session.Step(Frame);
        return this;
    }

    public void Step(float seconds, float dt = Frame)
    {
        // Rounds to whole frames: 0.5 s at 1/60 gives 30, and less than half a frame gives none.
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Session.Step(dt);
    }

    /// <summary>The settings as a fresh process would read them from disk.</summary>
    public StoredSettings Reopen() => StoredSettings.Open(SettingsFile, new MemoryLog());

    public List<T> Live<T>() where T : class
    {
        var found = new List<T>();
        World.FindComponents(found);
        return found;
    }

    public void Dispose()
    {
        // A file still in use, or a folder already gone, must not fail a test that has passed.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
