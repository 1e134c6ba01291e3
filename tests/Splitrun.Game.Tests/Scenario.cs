using System.Globalization;
using System.Numerics;
using System.Text;
using BraskTemplate;
using Splitrun.Engine.Input;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Splitrun.Engine.Storage;
using Splitrun.Engine.UI;
using Splitrun.Game.Input;
using Splitrun.Game.Levels;
using Splitrun.Game.Scene;
using Splitrun.Game.Screens;
using Splitrun.Game.Sim;

namespace Splitrun.Game.Tests;

/// <summary>
/// A game session played as a player plays it: the frame runner steps frames of a fixed time, as the window
/// and the sim step them, and presses, drags, keys, the pad and the focus come in through the devices and the
/// input path into the UI event system, with a script beside them if one is given. The level comes from a
/// level file written for the test (<see cref="WithLevel"/>, <c>LevelText</c>) or from the game's own levels
/// folder. <see cref="Down"/>, <see cref="Key"/> and the like are read by the input path at once, between
/// frames; what is done to <see cref="Hands"/> alone waits for the runner's next read, as a host's devices do
/// (so a press and its release, or several keys, can come within one read).
/// </summary>
public sealed class Scenario : IDisposable
{
    private readonly string? ownFolder;

    private Scenario(GameOptions options, float dt, string? ownFolder, Action<StoredSettings>? seed, KeptSettings? kept = null, string script = "", double maxTime = double.PositiveInfinity)
    {
        this.ownFolder = ownFolder;
        Kept = kept;
        Session = new GameSession(options with { Settings = kept?.Open(), Recorder = Recorder, Host = new HostServices { Vibrator = Vibrator, Log = Log, Input = Hands }, Analytics = Analytics });
        Runner = new FrameRunner(Session.World, new SimOptions { Dt = dt, Script = InputScript.Parse(script), MaxTime = maxTime });
        seed?.Invoke(Settings);
    }

    /// <summary>A booted session playing the level file <paramref name="levelJson"/> (see <c>LevelText</c>).</summary>
    public static Scenario WithLevel(string levelJson, float dt = 1 / 60f, RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var dir = NewFolder();
        File.WriteAllText(Path.Combine(dir, LevelFiles.FileName(1)), levelJson);
        var options = new GameOptions
        {
            Platform = platform,
            LevelsDirectory = dir,
            Scene = new MainSceneValues { Level = 1, LevelCount = 1, LevelLoopFrom = 1 },
        };
        return new Scenario(options, dt, dir, null).Boot();
    }

    /// <summary>A booted session playing level <paramref name="level"/> of the game's own levels folder.</summary>
    public static Scenario WithGameLevel(int level, float dt = 1 / 60f) =>
        Unbooted(new MainSceneValues { Level = level }, dt: dt).Boot();

    /// <summary>
    /// A session not booted yet, so a test may add scenes of its own first, or set its hands; <see cref="Start"/>
    /// boots it. <paramref name="seed"/> writes to the store before the scene reads it. The settings stay in
    /// this run, or are kept in <paramref name="kept"/>, or with <paramref name="settingsKept"/> in a keeping of
    /// the scenario's own, so that <see cref="Reopen"/> reads them as a fresh run would. The runner plays
    /// <paramref name="script"/> (a script's text) beside the hands, and its run is over at <paramref name="maxTime"/>.
    /// </summary>
    public static Scenario Unbooted(
        MainSceneValues? scene = null,
        RuntimePlatform platform = RuntimePlatform.Desktop,
        string? levels = null,
        Action<StoredSettings>? seed = null,
        KeptSettings? kept = null,
        bool settingsKept = false,
        float dt = 1 / 60f,
        string script = "",
        double maxTime = double.PositiveInfinity)
    {
        var options = new GameOptions
        {
            Platform = platform,
            LevelsDirectory = levels ?? GameLevelsDirectory(),
            Scene = scene ?? new MainSceneValues(),
        };
        return new Scenario(options, dt, null, seed, kept ?? (settingsKept ? new KeptSettings() : null), script, maxTime);
    }

    /// <summary>
    /// Level <paramref name="level"/> of the game's own levels played by <paramref name="script"/> as the
    /// window plays it (none: by the test's hands alone), booted and its first frame stepped; a window opened
    /// behind another one is not <paramref name="focused"/>. The run is over by <paramref name="maxTime"/>.
    /// </summary>
    public static Scenario Scripted(string script = "", int level = 1, double maxTime = SimOptions.DefaultMaxTime, bool focused = true)
    {
        var s = Unbooted(new MainSceneValues { Level = level }, script: script, maxTime: maxTime);
        s.Hands.Focused = focused;
        return s.Start();
    }

    /// <summary>The start screen as a player first sees it: the game's own levels, booted, its first frame stepped.</summary>
    public static Scenario Started(Action<StoredSettings>? seed = null, KeptSettings? kept = null) =>
        Unbooted(seed: seed, kept: kept).Start();

    /// <summary>A seed for tests that are not about the tutorial: it counts as completed.</summary>
    public static void TutorialDone(StoredSettings s) => s.SetInt(TutorialSample.SettingsKey, 1);

    public GameSession Session { get; }
    public World World => Session.World;

    /// <summary>The frame loop of the window and the sim, which steps this session.</summary>
    public FrameRunner Runner { get; }

    /// <summary>Where the devices, keys, presses and swipes go in.</summary>
    public InputPath InputPath => Runner.Input;

    /// <summary>The mouse and keys the input path reads.</summary>
    public PlayerHands Hands { get; } = new();
    public PlayRecorder Recorder { get; } = new();
    public RecordingVibrator Vibrator { get; } = new();
    public MemoryLog Log { get; } = new();
    public LocalAnalytics Analytics { get; } = new();
    public StoredSettings Settings => World.Services.Settings;

    /// <summary>The frame time of every step.</summary>
    public float Dt => Runner.Dt;

    public double Time => World.Time;

    public PlayerController Crowd => PlayerController.instance ?? throw new InvalidOperationException("the scene has no crowd");
    public CameraManager Camera => CameraManager.instance ?? throw new InvalidOperationException("the scene has no camera");
    public WinLoseController Outcome => WinLoseController.instance ?? throw new InvalidOperationException("the scene has no outcome controller");
    public Canvas Canvas => World.FindComponent<Canvas>() ?? throw new InvalidOperationException("the scene has no canvas");
    public UiEventSystem Events => World.UiEvents;
    public IPlayerInput Input => InputPath.Target ?? throw new InvalidOperationException("the scene takes no input");
    public PauseMenu Pause => Input.Pause ?? throw new InvalidOperationException("the scene has no pause view");

    public UIManager UI => UIManager.instance ?? throw new InvalidOperationException("the scene has no UI manager");
    public MainPanel MainPanel => UI.mainPanel;
    public GamePanel GamePanel => UI.gamePanel;
    public EndPanel EndPanel => UI.endPanel;
    public TutorialPanel TutorialPanel => UI.tutorialPanel;
    public SettingsPanel SettingsPanel => World.FindComponent<SettingsPanel>() ?? throw new InvalidOperationException("the scene has no settings menu");

    public SceneObject Object(string name) => World.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");

    /// <summary>The live components of type <typeparamref name="T"/>.</summary>
    public List<T> Live<T>() where T : class
    {
        var found = new List<T>();
        World.FindComponents(found);
        return found;
    }

    /// <summary>Where the run's settings are kept beyond it, when they are (<c>kept</c>, <c>settingsKept</c>).</summary>
    public KeptSettings? Kept { get; }

    /// <summary>The settings as a fresh run would read them.</summary>
    public StoredSettings Reopen() => (Kept ?? throw new InvalidOperationException("the settings live in this run only")).Open();

    /// <summary>Loads the main scene: every creation step runs now, the scene starts with the first frame.</summary>
    public Scenario Boot()
    {
        Session.Boot();
        return this;
    }

    /// <summary>Boots and steps the first frame, in which the scene starts and the level is built.</summary>
    public Scenario Start()
    {
        Boot();
        Frame();
        return this;
    }

    /// <summary>One frame of the runner: the step (none while paused), then what the devices did meanwhile.</summary>
    public void Frame() => Runner.Frame();

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Steps whole frames covering <paramref name="seconds"/> (rounded to the nearest frame).</summary>
    public void Step(double seconds) => Frames((int)Math.Round(seconds / Dt));

    /// <summary>Steps until <paramref name="condition"/> holds, checking before every frame; false if it never did within <paramref name="timeout"/> seconds.</summary>
    public bool Until(Func<bool> condition, double timeout = 10)
    {
        // On the runner's clock, which runs on while the game is paused.
        double end = Runner.Time + timeout;
        while (!condition())
        {
            if (Runner.Time >= end - 1e-9) return false;
            Frame();
        }

        return true;
    }

    /// <summary>A click at the button's centre between frames, the way a script's <c>press NAME</c> does it.</summary>
    public void Press(ScreenButton button)
    {
        if (!InputPath.Press(button)) throw new InvalidOperationException($"no button '{button}' shown");
    }

    /// <summary>A key going down between frames, read by the input path as the keyboard's would be.</summary>
    public void Key(Key key)
    {
        Hands.Key(key);
        InputPath.ReadDevices();
    }

    /// <summary>The button as a player could press it now, or none.</summary>
    public UiButton? Button(ScreenButton button) => ((PlayerInput)Input).Buttons.Pressable(button);

    /// <summary>Whether the named button is shown, so that a press can reach it.</summary>
    public bool CanPress(ScreenButton button) => Input.TryGetButtonCentre(button, out _);

    /// <summary>The middle of a shown button, in canvas units: where a host's device reports a click on it.</summary>
    public Vector2 Centre(ScreenButton button)
    {
        Assert.True(Input.TryGetButtonCentre(button, out var c), $"no {button} button shown");
        return c;
    }

    /// <summary>The swipes seen so far, each as its direction and the formation before and after: <c>left 0&gt;1</c>.</summary>
    public List<string> Swipes() => Recorder.Events.OfType<SwipeEvent>().Select(e => $"{e.Direction.Name()} {e.Before}>{e.After}").ToList();

    /// <summary>Where a swipe starts: the middle of the screen, in pixels.</summary>
    public Vector2 ScreenMiddle => Canvas.ScreenSize / 2;

    /// <summary>The pad held so from now on, read by the input path at once.</summary>
    public void Pad(GamepadState pad)
    {
        Hands.Pad = pad;
        InputPath.ReadDevices();
    }

    /// <summary>
    /// The finger goes down at <paramref name="screenPx"/>, and the input path reads it at once, between frames.
    /// Its hands report canvas units, converted here as a host converts its window's pixels.
    /// </summary>
    public void Down(Vector2 screenPx)
    {
        Hands.Down(Canvas.ScreenToCanvas(screenPx));
        InputPath.ReadDevices();
    }

    public void Move(Vector2 screenPx)
    {
        Hands.Move(Canvas.ScreenToCanvas(screenPx));
        InputPath.ReadDevices();
    }

    public void Up()
    {
        Hands.Up();
        InputPath.ReadDevices();
    }

    /// <summary>
    /// A finger's swipe: down at the middle, then <paramref name="frames"/> frames each moving
    /// <paramref name="pixelsPerFrame"/> screen pixels, then up. Returns the time of the frame that saw the
    /// swipe (the recorder's swipe event), or null if none was seen.
    /// </summary>
    public double? Swipe(SwipeDirection direction, float pixelsPerFrame = 10, int frames = 8)
    {
        int before = Recorder.Events.Count;
        // The canvas's y grows upwards, the screen's downwards.
        var drag = direction.Drag();
        var step = new Vector2(drag.X, -drag.Y) * pixelsPerFrame;
        var at = ScreenMiddle;
        Down(at);
        for (int i = 0; i < frames; i++)
        {
            at += step;
            Move(at);
            Frame();
        }

        Up();
        for (int i = before; i < Recorder.Events.Count; i++)
        {
            if (Recorder.Events[i].Type == PlayEvent.SwipeType) return Recorder.Events[i].T;
        }

        return null;
    }

    /// <summary>A swipe recognised in the very frame after the press: down, one long move, one frame, up.</summary>
    public void QuickSwipe(SwipeDirection direction)
    {
        var at = ScreenMiddle;
        Down(at);
        Move(at + (direction == SwipeDirection.Left ? new Vector2(-80, 0) : new Vector2(80, 0)));
        Frame();
        Up();
    }

    public void Dispose()
    {
        Session.Close();
        if (ownFolder is null) return;
        try
        {
            Directory.Delete(ownFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private static string NewFolder() => Directory.CreateTempSubdirectory("splitrun-test-").FullName;

    /// <summary>
    /// A straight level along +z of <paramref name="length"/> units with the given crowd, <paramref name="spawnPoints"/>
    /// spawn points behind it, and extra items (JSON objects) besides the finish near the end.
    /// </summary>
    public static string LevelText(int startMinis = 10, float speed = 5, float offsetX = 0, float length = 400, int spawnPoints = 7, params string[] items) =>
        LevelText([new Vector3(0, 0, 0), new Vector3(0, 0, length / 2), new Vector3(0, 0, length)], startMinis, speed, offsetX, spawnPoints, items);

    /// <summary>A level along the given path points; the finish stands 5 units before their end, and the path runs on 8 straight beyond it, for the run while the win plays.</summary>
    public static string LevelText(Vector3[] path, int startMinis = 10, float speed = 5, float offsetX = 0, int spawnPoints = 7, params string[] items)
    {
        static string N(float v) => v.ToString(CultureInfo.InvariantCulture);
        float length = 0;
        for (int i = 1; i < path.Length; i++) length += Vector3.Distance(path[i - 1], path[i]);
        path = [.. path, path[^1] + Vector3.Normalize(path[^1] - path[^2]) * 8];
        var sb = new StringBuilder();
        sb.Append("{\"name\": \"test\", \"width\": 8, \"path\": [");
        for (int i = 0; i < path.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append("{\"x\": ").Append(N(path[i].X)).Append(", \"y\": ").Append(N(path[i].Y)).Append(", \"z\": ").Append(N(path[i].Z)).Append('}');
        }

        sb.Append("], ");
        sb.Append("\"crowd\": {\"startMinis\": ").Append(startMinis).Append(", \"speed\": ").Append(N(speed));
        sb.Append(", \"offsetX\": ").Append(N(offsetX)).Append(", \"spawnPoints\": [");
        for (int i = 0; i < spawnPoints; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append("{\"x\": ").Append(N((i % 7 - 3) * 0.55f)).Append(", \"y\": 0, \"z\": ").Append(N(-0.55f * (1 + i / 7))).Append('}');
        }

        sb.Append("]}, \"items\": [");
        foreach (var item in items) sb.Append(item).Append(", ");
        sb.Append("{\"kind\": \"finish\", \"at\": ").Append(N(length - 5)).Append("}]}");
        return sb.ToString();
    }

    /// <summary>The game's own levels folder, found above the test's output folder.</summary>
    public static string GameLevelsDirectory() => LevelFolder.ShippedDirectory();
}
