using System.Diagnostics;
using System.Numerics;
using BraskTemplate;
using Raylib_cs;
using Splitrun.Desktop.Cli;
using Splitrun.Desktop.Rendering;
using Splitrun.Desktop.Tools;
using Splitrun.Engine.Input;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Services;
using Splitrun.Engine.Storage;
using Splitrun.Engine.UI;
using Splitrun.Game.Levels;
using Splitrun.Game.Sim;
using Color = Raylib_cs.Color;
using Splitrun.Desktop.Devices;
using Splitrun.Desktop.Pictures;
using Splitrun.Desktop.Platform;

namespace Splitrun.Desktop.Host;

/// <summary>
/// The window: the frame runner's steps, paced to real time (or one a frame for runs that must come out the
/// same every time), with the scene, the UI and the scheduled screenshots drawn after them, at up to 60
/// frames a second (<c>--fps</c>; 0 uncaps it). The game view keeps its portrait shape at any window size, with bars on the spare sides.
/// It hands the game its services: the devices, the off-screen drawing, the sound device and the clock.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const float FixedFrameTime = SimOptions.FrameTime;
    private static readonly Color BarColor = new(18, 26, 46, 255);
    public static readonly Color RefusedColor = new(190, 30, 40, 235);

    private readonly PlayOptions options;
    private readonly TextWriter log;
    private readonly List<ScheduledScreenshot> pendingShots;
    private ClipRecorder? clip;
    private readonly List<Canvas> canvases = new();
    private readonly List<ScreenShotHandler> handlers = new();
    private readonly ScreenshotNotice notice = new();
    private readonly WindowMemory? memory;
    private SceneRenderer? scene;
    private ScenePass? pass;
    private FramePass? frame;
    private readonly UiRenderer ui = new();
    private float shakeLeft;
    private float shakeLength;
    private double shakeClock;
    private bool windowOpen;
    private FullscreenToggle? fullscreen;

    public DesktopHost(PlayOptions options, TextWriter log, WindowMemory? memory = null)
    {
        this.options = options;
        this.log = log;
        this.memory = memory;
        Screenshots = new HostScreenshotRenderer(this);
        pendingShots = options.Screenshots.OrderBy(s => s.Seconds).ToList();
        if (options.Clip is { } clipOptions) clip = new ClipRecorder(clipOptions, Warn);
        Devices = new RaylibInputDevice { FollowsFocus = options.Input is null };
    }

    public RaylibAudioBackend? Audio { get; private set; }

    /// <summary>The mouse, keys and gamepad, for the game's services.</summary>
    public RaylibInputDevice Devices { get; }

    /// <summary>The off-screen drawing of the screenshot tool, for the game's services.</summary>
    public IScreenshotRenderer Screenshots { get; }
    /// <summary>Milliseconds from process start to the first frame on screen.</summary>
    public double StartupMilliseconds { get; private set; } = double.NaN;

    public long FramesDrawn { get; private set; }

    /// <summary>What the host's own work (input, layout, drawing) allocated, and what the world's steps did.</summary>
    public FrameAllocations HostAllocations { get; } = new();
    public FrameAllocations StepAllocations { get; } = new();

    /// <summary>Milliseconds since process start at each step of start-up, for <c>--timing</c>.</summary>
    public List<(string Step, double Milliseconds)> StartupSteps { get; } = new();

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public void Mark(string step)
    {
        // Start-up marks come from the booting thread too.
        lock (StartupSteps) StartupSteps.Add((step, SinceStart()));
    }

    /// <summary>The drawing of the open window, or none before it opens.</summary>
    public SceneRenderer? Scene => scene;

    /// <summary>Starts opening the sound device (the game's services need it); a window is not needed for that.</summary>
    public void OpenAudio()
    {
        Mark("runtime");
        Audio = RaylibAudioBackend.Open(Warn, () => Mark("audio"));
    }

    /// <summary>Opens the window and everything that draws into it.</summary>
    public void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Uncapped means uncapped: no vsync either where the display would honour it.
        Raylib.SetConfigFlags(options.Fps == 0 ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        var (width, height) = memory?.OpeningSize(options.Width, options.Height) ?? (options.Width, options.Height);
        Raylib.InitWindow(width, height, "Splitrun");
        GameIcon.SetOnWindow();
        MouseEdges.Install();
        windowOpen = true;
        fullscreen = new FullscreenToggle(memory);
        bool leftFullscreen = memory?.Restore() ?? false;
        Mark("window");
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Fps);
        if (options.Fullscreen || leftFullscreen) ToggleFullscreen();
        scene = new SceneRenderer(Warn);
        pass = new ScenePass(scene);
        frame = new FramePass(pass, ui);
        Mark("renderer");
    }

    /// <summary>Lays the world's canvases out for the window's game area, as every drawn frame does; the sim keeps their default size.</summary>
    public void Layout(World world) => UiRenderer.Layout(world, GameArea(), canvases);

    /// <summary>Starts drawing the glyphs the world's first frame will show; from any thread, before the window opens too.</summary>
    public void PrepareFonts(World world) => ui.PrepareFonts(world, GameArea());

    private Rectangle GameArea() => windowOpen
        ? Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())
        : Letterbox.Fit(options.Width, options.Height);

    /// <summary>Signals that close the window as its close button does.</summary>
    public CloseSignals? Signals { get; set; }

    /// <summary>With <c>--watch</c>: the played level's file, looked at every few drawn frames.</summary>
    public LevelWatch? Watch { get; set; }

    /// <summary>Drawn frames between two looks at the watched file (about six a second).</summary>
    public const int WatchEvery = 10;

    /// <summary>Runs frames until the window closes, the player quits, the frame limit is reached or a scripted run is over.</summary>
    /// <param name="firstStepTaken">The runner's first frame ran while the window opened.</param>
    public void Run(FrameRunner runner, bool firstStepTaken = false)
    {
        var w = runner.World;
        if (w.Services.Vibrator is RecordingVibrator vibrator) vibrator.Vibrated += Shake;
        var pacer = new FramePacer(runner.Dt, realTime: !options.FixedStep);
        // The host's own keys, from the keyboard and from a script alike: both reach the input path's keys.
        Action<Key> hostKey = key =>
        {
            if (key == Key.F11) ToggleFullscreen();
            WatchScreenshots(w, key);
        };
        w.UiEvents.KeyPressed.AddListener(hostKey);
        var auto = ChooseRenderScale(w.Services.Settings);
        var work = new Stopwatch();
        while (!Raylib.WindowShouldClose() && !runner.QuitRequested && Signals?.Requested != true)
        {
            work.Restart();
            HostAllocations.Begin();
            fullscreen!.Update(Raylib.GetFrameTime());
            var box = GameArea();
            UiRenderer.Layout(w, box, canvases);
            Devices.Poll();
            HostAllocations.Suspend();
            StepAllocations.Begin();
            int steps = FramesDrawn == 0 ? (firstStepTaken ? 0 : 1) : pacer.StepsFor(Raylib.GetFrameTime());
            for (int i = 0; i < steps; i++)
            {
                runner.Frame();
                if (!runner.Paused) AdvanceShake(runner.Dt);
            }

            if (FramesDrawn == 0) Mark("first step");
            if (Watch is not null && FramesDrawn % WatchEvery == 0) Watched(Watch, runner);
            Audio?.Pump();
            if (notice.Advance(options.FixedStep ? runner.Dt : Raylib.GetFrameTime()) is { } saved) Warn($"screenshot saved to {saved}");
            StepAllocations.End();

            HostAllocations.Resume();
            Raylib.BeginDrawing();
            frame!.Draw(w, box, BarColor, overlaid: Watch?.Message is not null || notice.Text is not null);
            if (Watch?.Message is { } refused) DrawRefused(box, refused);
            if (FramesDrawn == 0) Mark("first ui");
            notice.Draw(ui.Fonts, box);
            bool shot = TakeDueScreenshots(w, box);
            if (clip?.Capture(w.Time, box) == true) shot = true;
            if (auto is not null)
            {
                // The software renderer finishes the frame here rather than in the swap, so its time counts as work.
                ScenePass.WaitForDrawing();
                pass!.Scale = auto.Next((float)work.Elapsed.TotalSeconds);
            }

            NativeScreenCapture.EndDrawing();
            HostAllocations.End(oneOff: shot || FramesDrawn == 0);
            FramesDrawn++;
            if (FramesDrawn == 1)
            {
                StartupMilliseconds = SinceStart();
                Mark("first frame");
            }
            if (options.Frames is long max && FramesDrawn >= max) break;
            // A scripted run ends where the sim would stop, once its pictures are taken; told to stay, it plays on for the player.
            if (options.ClosesWhenOver && runner.IsOver && pendingShots.Count == 0) break;
        }

        w.UiEvents.KeyPressed.RemoveListener(hostKey);
        clip?.Dispose();
        clip = null;
        foreach (var shot in pendingShots)
            Warn($"screenshot at {shot.Seconds} s not taken: the run ended at {w.Time:0.##} s");
        pendingShots.Clear();
    }

    /// <summary>The stored setting of the render scale: its share of the size in percent, or 0 for auto.</summary>
    public const string RenderScaleKey = "render-scale";

    // The render scale the option asks for (and is kept as the setting), else the stored one, else full size;
    // auto answers its chooser.
    private AutoScale? ChooseRenderScale(StoredSettings settings)
    {
        int percent;
        if (options.RenderScale is float asked)
        {
            percent = (int)MathF.Round(asked * 100);
            settings.SetInt(RenderScaleKey, percent);
        }
        else
        {
            percent = settings.GetInt(RenderScaleKey, 100);
            if (percent != 0 && (percent < 25 || percent > 100)) percent = 100;
        }

        if (percent != 0)
        {
            pass!.Scale = percent / 100f;
            return null;
        }

        return new AutoScale(1f / (options.Fps > 0 ? options.Fps : PlayOptions.DefaultFps));
    }

    private void Watched(LevelWatch watch, FrameRunner runner)
    {
        switch (watch.Poll())
        {
            case LevelWatchChange.Reloaded:
                // The level starts again, and so does the script that played it.
                runner.ReplayScript();
                Warn($"{watch.File}: changed: the level starts again{(options.Input is null ? "" : ", with its --input script")}");
                break;
            case LevelWatchChange.Refused:
                Warn($"{watch.Message}: the last good level plays on");
                break;
        }
    }

    // The checker's line along the foot of the game (the HUD keeps the top), wrapped to its width, until the file is good again.
    private void DrawRefused(Rectangle box, string message)
    {
        var fonts = ui.Fonts;
        float size = MathF.Max(12, MathF.Round(box.Width * 0.028f));
        var font = fonts.Get(false, (int)size);
        var lines = new List<string>();
        var line = "";
        foreach (var word in message.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && fonts.Measure(font, next, size) > box.Width - 2 * size)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = next;
            }
        }

        if (line.Length > 0) lines.Add(line);
        float height = (lines.Count + 0.8f) * size * 1.25f;
        float top = box.Y + box.Height - height;
        Raylib.DrawRectangleRec(new Rectangle(box.X, top, box.Width, height), RefusedColor);
        for (int i = 0; i < lines.Count; i++)
            fonts.Draw(font, lines[i], new Vector2(MathF.Round(box.X + size), MathF.Round(top + size * 0.5f + i * size * 1.25f)), size, Color.White);
    }

    public void ToggleFullscreen()
    {
        if (windowOpen) fullscreen!.Press();
    }

    // A screenshot tool's key went down: its folder is made if missing (the player's pictures folder may not
    // exist yet), and the tool is watched for the picture it writes in its next frame.
    private void WatchScreenshots(World world, Key key)
    {
        handlers.Clear();
        world.FindComponents(handlers);
        foreach (var h in handlers)
        {
            if (key != h.screenshotKey) continue;
            MakeFolder(h.path);
            notice.Watch(h);
        }
    }

    private void MakeFolder(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"screenshot folder {folder} could not be made ({e.Message})");
        }
    }

    private bool TakeDueScreenshots(World w, Rectangle box)
    {
        bool taken = false;
        while (pendingShots.Count > 0 && w.Time + 1e-6 >= pendingShots[0].Seconds)
        {
            var shot = pendingShots[0];
            pendingShots.RemoveAt(0);
            taken = true;
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                Raylib.ImageCrop(ref image, box);
                // Opaque, whatever blending left in the window's alpha.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                var dir = Path.GetDirectoryName(Path.GetFullPath(shot.File));
                if (dir is not null) Directory.CreateDirectory(dir);
                if (!Raylib.ExportImage(image, shot.File)) Warn($"screenshot {shot.File} could not be written");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        return taken;
    }

    // A vibration shows as a short shake of the camera, as long as the vibration asked for.
    private void Shake(long milliseconds)
    {
        shakeLength = Math.Clamp(milliseconds / 1000f, 0.02f, 1.5f);
        shakeLeft = shakeLength;
    }

    private void AdvanceShake(float dt)
    {
        if (scene is null) return;
        if (shakeLeft <= 0)
        {
            scene.CameraOffset = Vector3.Zero;
            return;
        }

        shakeLeft = MathF.Max(0, shakeLeft - dt);
        shakeClock += dt;
        float fade = shakeLeft / shakeLength;
        float t = (float)shakeClock;
        scene.CameraOffset = new Vector3(MathF.Sin(t * 91f), MathF.Cos(t * 73f), 0) * (0.16f * fade);
    }

    private void Warn(string message) => log.WriteLine($"splitrun: {message}");

    public void Dispose()
    {
        frame?.Dispose();
        pass?.Dispose();
        scene?.Dispose();
        ui.Dispose();
        Audio?.Dispose();
        if (windowOpen)
        {
            memory?.Save(settling: fullscreen?.Settling == true);
            Raylib.CloseWindow();
        }

        windowOpen = false;
    }
}
