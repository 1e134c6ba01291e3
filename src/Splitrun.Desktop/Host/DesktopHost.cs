using System.Diagnostics;
using System.Numerics;
using BraskTemplate;
using Raylib_cs;
using Splitrun.Desktop.Cli;
using Splitrun.Desktop.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Splitrun.Engine.UI;
using Splitrun.Game.Sim;
using Color = Raylib_cs.Color;

namespace Splitrun.Desktop.Host;

/// <summary>
/// The window and its frame loop: input, one world step, the scene, the UI, the pause overlay and the
/// scheduled screenshots, at up to 60 frames a second (<c>--fps</c>; 0 uncaps it). The game view keeps its
/// portrait shape at any window size, with bars on the spare sides.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const float FixedFrameTime = 1f / 60f;
    private static readonly Color BarColor = new(18, 26, 46, 255);

    private readonly PlayOptions options;
    private readonly TextWriter log;
    private readonly List<ScreenShotHandler> handlers = new();
    private readonly List<ScheduledScreenshot> pendingShots;
    private SceneRenderer? scene;
    private UiRenderer? ui;
    private World? world;
    private float shakeLeft;
    private float shakeLength;
    private double shakeClock;
    private bool windowOpen;

    public DesktopHost(PlayOptions options, TextWriter log)
    {
        this.options = options;
        this.log = log;
        Input = new HostInput(this);
        pendingShots = options.Screenshots.OrderBy(s => s.Seconds).ToList();
    }

    public HostInput Input { get; }
    public bool Paused { get; set; }
    public RaylibAudioBackend? Audio { get; private set; }

    /// <summary>Screen pixels per canvas unit of the scene's first canvas (1 without a canvas).</summary>
    public float CanvasScale => world?.FindComponent<Canvas>()?.ScaleFactor ?? 1f;

    /// <summary>Milliseconds from process start to the first frame on screen.</summary>
    public double StartupMilliseconds { get; private set; } = double.NaN;

    public long FramesDrawn { get; private set; }

    /// <summary>What the host's own work (input, layout, drawing) allocated, and what the world's steps did.</summary>
    public FrameAllocations HostAllocations { get; } = new();
    public FrameAllocations StepAllocations { get; } = new();

    /// <summary>Milliseconds since process start at each step of start-up, for <c>--timing</c>.</summary>
    public List<(string Step, double Milliseconds)> StartupSteps { get; } = new();

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public void Mark(string step) => StartupSteps.Add((step, SinceStart()));

    /// <summary>The drawing of the open window, or none before it opens.</summary>
    public SceneRenderer? Scene => scene;

    /// <summary>Opens the sound device (the game's services need it); a window is not needed for that.</summary>
    public void OpenAudio()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Mark("runtime");
        Audio = RaylibAudioBackend.Open(Warn);
        Mark("audio");
    }

    /// <summary>Opens the window and everything that draws into it.</summary>
    public void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Uncapped means uncapped: no vsync either where the display would honour it.
        Raylib.SetConfigFlags(options.Fps == 0 ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, "Splitrun");
        windowOpen = true;
        Mark("window");
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Fps);
        if (options.Fullscreen) ToggleFullscreen();
        scene = new SceneRenderer(Warn);
        ui = new UiRenderer();
        if (!ui.Fonts.HasTrueType) Warn("no TrueType font found: texts use the built-in font");
        Mark("renderer");
    }

    /// <summary>
    /// The host's own object: how scripts and the screenshot tool reach the window. Add it before the scene
    /// loads; it needs no window yet, so the game can boot while the window opens.
    /// </summary>
    public void Attach(World world)
    {
        this.world = world;
        var bridge = world.CreateObject("DesktopHost");
        bridge.KeepAcrossLoads();
        bridge.AddComponent<HostPlayerInput>(c => c.Host = this);
        bridge.AddComponent<HostScreenshotRenderer>(c => c.Host = this);
        if (world.Services.Vibrator is RecordingVibrator vibrator) vibrator.Vibrated += Shake;
    }

    /// <summary>Runs frames until the window closes or the frame limit is reached.</summary>
    /// <param name="step">One world step of the given frame time.</param>
    /// <param name="script">Scripted input played between frames, if any.</param>
    /// <param name="firstStepTaken">The first frame's step (of <see cref="FixedFrameTime"/>) ran while the window opened.</param>
    public void Run(Action<float> step, ScriptedInput? script, bool firstStepTaken = false)
    {
        var w = world ?? throw new InvalidOperationException("attach a world first");
        while (!Raylib.WindowShouldClose())
        {
            HostAllocations.Begin();
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            ui!.Layout(w, box);
            Input.Poll(w, box);
            HostAllocations.Suspend();
            StepAllocations.Begin();
            if (!Paused)
            {
                float dt = options.FixedStep || FramesDrawn == 0 ? FixedFrameTime : Math.Clamp(Raylib.GetFrameTime(), 0f, 1f / 15f);
                if (FramesDrawn > 0 || !firstStepTaken) step(dt);
                if (FramesDrawn == 0) Mark("first step");
                script?.Update(w);
                AdvanceShake(dt);
                Audio?.Pump();
            }

            StepAllocations.End();
            HostAllocations.Resume();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(BarColor);
            scene!.Draw(w, box);
            if (FramesDrawn == 0) Mark("first scene");
            ui.Draw(w, box);
            if (FramesDrawn == 0) Mark("first ui");
            if (Paused) DrawPause(box);
            bool shot = TakeDueScreenshots(w, box);
            Raylib.EndDrawing();
            HostAllocations.End(oneOff: shot || FramesDrawn == 0);
            FramesDrawn++;
            if (FramesDrawn == 1)
            {
                StartupMilliseconds = SinceStart();
                Mark("first frame");
            }
            if (options.Frames is long max && FramesDrawn >= max) break;
        }

        foreach (var shot in pendingShots)
            Warn($"screenshot at {shot.Seconds} s not taken: the run ended at {w.Time:0.##} s");
        pendingShots.Clear();
    }

    public void ToggleFullscreen()
    {
        if (windowOpen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>A key went down: the screenshot tools of the scene hear of it in their next frame.</summary>
    public void KeyDown(string name)
    {
        if (world is null) return;
        handlers.Clear();
        world.FindComponents(handlers);
        foreach (var h in handlers) h.KeyDown(name);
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

    private void DrawPause(Rectangle box)
    {
        Raylib.DrawRectangleRec(box, new Color(12, 18, 40, 150));
        var fonts = ui!.Fonts;
        float big = MathF.Round(box.Width * 0.12f), small = MathF.Round(box.Width * 0.045f);
        Centred(fonts, "PAUSED", true, big, box.Y + box.Height * 0.42f, box, Color.White);
        Centred(fonts, "Esc or click to go on", false, small, box.Y + box.Height * 0.42f + big * 1.3f, box, new Color(220, 230, 255, 255));
    }

    private static void Centred(UiFonts fonts, string text, bool bold, float size, float y, Rectangle box, Color color)
    {
        var font = fonts.Get(bold, (int)size);
        float w = fonts.Measure(font, text, size);
        fonts.Draw(font, text, new Vector2(MathF.Round(box.X + (box.Width - w) / 2), MathF.Round(y)), size, color);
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
        scene?.Dispose();
        ui?.Dispose();
        Audio?.Dispose();
        if (windowOpen) Raylib.CloseWindow();
        windowOpen = false;
    }
}
