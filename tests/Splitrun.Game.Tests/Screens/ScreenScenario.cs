using System.Numerics;
using BraskTemplate;
using Splitrun.Engine;

namespace Splitrun.Game.Tests.Screens;

/// <summary>
/// The real game headless for screen tests: boots the main scene, presses buttons through the UI event
/// system at their on-screen centres as a player's click does, and steps frames of a fixed time.
/// </summary>
public sealed class ScreenScenario
{
    public const float Dt = 1 / 60f;

    public ScreenScenario(string? settingsFile = null, Action<StoredSettings>? seed = null, int level = -1)
    {
        Recorder = new PlayRecorder();
        Log = new MemoryLog();
        Session = new GameSession(new GameOptions
        {
            SettingsFile = settingsFile,
            LevelsDirectory = LevelsDirectory,
            Scene = new MainSceneValues { Level = level },
            Recorder = Recorder,
            Log = Log,
        });
        seed?.Invoke(World.Services.Settings);
        Session.Boot();
        Frame();
    }

    /// <summary>The shipped levels, found from the test's output folder up to the repository.</summary>
    public static string LevelsDirectory
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var levels = Path.Combine(dir.FullName, "levels");
                if (File.Exists(Path.Combine(levels, "level-1.json"))) return levels;
            }

            throw new DirectoryNotFoundException("the levels folder was not found above " + AppContext.BaseDirectory);
        }
    }

    public GameSession Session { get; }
    public World World => Session.World;
    public PlayRecorder Recorder { get; }
    public MemoryLog Log { get; }
    public StoredSettings Settings => World.Services.Settings;

    public UIManager UI => UIManager.instance!;
    public MainPanel Main => UI.mainPanel;
    public GamePanel Game => UI.gamePanel;
    public EndPanel End => UI.endPanel;
    public TutorialPanel Tutorial => UI.tutorialPanel;
    public SettingsPanel SettingsMenu => World.FindComponent<SettingsPanel>()!;

    public void Frame() => Session.Step(Dt);

    /// <summary>Steps whole frames until <paramref name="seconds"/> more game time has passed.</summary>
    public void Step(double seconds)
    {
        double until = World.Time + seconds - 1e-6;
        while (World.Time < until) Frame();
    }

    /// <summary>Steps frames until the condition holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void Until(Func<bool> condition, double maxSeconds = 10)
    {
        double until = World.Time + maxSeconds;
        while (!condition())
        {
            if (World.Time > until) throw new TimeoutException($"condition not met within {maxSeconds} s");
            Frame();
        }
    }

    public IPlayerInput Input => World.FindComponent<IPlayerInput>() ?? throw new InvalidOperationException("the scene takes no input");

    /// <summary>
    /// A click on the named button (start, continue, restart, settings, sound, vibration) at its centre, the
    /// way a script's <c>press NAME</c> does it: pointer down and up through the UI event system.
    /// </summary>
    public void Press(string name)
    {
        if (!Input.TryGetButtonCentre(name, out var centre)) throw new InvalidOperationException($"no button '{name}' shown");
        Input.PointerDown(centre);
        Input.PointerUp();
    }

    /// <summary>Whether the named button is shown, so that a press can reach it.</summary>
    public bool CanPress(string name) => Input.TryGetButtonCentre(name, out _);

    /// <summary>A drag from the middle of the play area, <paramref name="dx"/> canvas units in 8 frames, then let go.</summary>
    public void Swipe(float dx)
    {
        var at = Input.CanvasSize / 2;
        Input.PointerDown(at);
        for (int i = 1; i <= 8; i++)
        {
            Input.PointerMove(at + new Vector2(dx * i / 8, 0));
            Frame();
        }

        Input.PointerUp();
    }

    public SceneObject Object(string name) => World.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public static float Alpha(Panel panel) => panel.group.Alpha;

    public static bool Shown(Panel panel) => panel.SceneObject.ActiveSelf;

    public static float Scale(UiRect rect) => rect.Transform.LocalScale.X;

    public static Vector2 Pos(UiRect rect) => rect.AnchoredPosition;

    /// <summary>A store with the tutorial already completed, for tests that are not about it.</summary>
    public static void TutorialDone(StoredSettings s) => s.SetInt(TutorialSample.SettingsKey, 1);
}
