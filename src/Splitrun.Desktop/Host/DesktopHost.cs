using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Splitrun.Desktop.Cli;
using Splitrun.Desktop.Pictures;
using Splitrun.Desktop.Rendering;
using Splitrun.Engine.Audio;
using Splitrun.Engine.Input;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Splitrun.Engine.Storage;
using Splitrun.Engine.UI;
using Splitrun.Game.Levels;
using Splitrun.Game.Sim;

namespace Splitrun.Desktop.Host;

/// <summary>
/// The host's loop, over a window and what draws into it: the frame runner's steps, paced to real time (or one
/// a frame for runs that must come out the same every time), the canvas laid out for the window's size, the
/// scene, the UI and the scheduled pictures drawn after them, at up to 60 frames a second (<c>--fps</c>; 0
/// uncaps it). The game view keeps its portrait shape at any window size, with bars on the spare sides.
/// raylib's window runs it for the player; <see cref="HeadlessWindow"/> runs the same loop in tests.
/// It hands the game its services: the devices, the off-screen drawing, the sound device and the clock.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const float FixedFrameTime = SimOptions.FrameTime;

    private readonly PlayOptions options;
    private readonly TextWriter log;
    private readonly IHostWindow window;
    private readonly List<ScheduledScreenshot> pendingShots;
    private readonly List<Canvas> canvases = new();
    private readonly ScreenshotNotice notice = new();
    private IFrameDrawer? drawer;
    private float shakeLeft;
    private float shakeLength;
    private double shakeClock;
    private Vector3 shake;

    public DesktopHost(PlayOptions options, TextWriter log, IHostWindow window)
    {
        this.options = options;
        this.log = log;
        this.window = window;
        pendingShots = options.Screenshots.OrderBy(s => s.Seconds).ToList();
        window.Devices.FollowsFocus = options.Input is null;
        Screenshots = window.Screenshots is { } drawing ? new ScreenshotService(drawing, notice, Warn) : null;
    }

    public IAudioBackend? Audio => window.Audio;

    /// <summary>The mouse, keys and gamepad, for the game's services.</summary>
    public IHostDevices Devices => window.Devices;

    /// <summary>The screenshot tool's off-screen drawing, its folder and its notice, for the game's services.</summary>
    public IScreenshotRenderer? Screenshots { get; }

    /// <summary>Milliseconds from process start to the first frame on screen.</summary>
    public double StartupMilliseconds { get; private set; } = double.NaN;

    public long FramesDrawn { get; private set; }

    /// <summary>What the host's own work (input, layout, drawing) allocated, and what the world's steps did.</summary>
    public FrameAllocations HostAllocations { get; } = new();
    public FrameAllocations StepAllocations { get; } = new();

    /// <summary>Milliseconds since process start at each step of start-up, for <c>--timing</c>.</summary>
    public List<(string Step, double Milliseconds)> StartupSteps { get; } = new();

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Notes a step of start-up as reached now, or at <paramref name="milliseconds"/> since the process started.</summary>
    public void Mark(string step, double? milliseconds = null)
    {
        // Start-up marks come from the booting thread too.
        lock (StartupSteps) StartupSteps.Add((step, milliseconds ?? SinceStart()));
    }

    /// <summary>Starts opening the sound device (the game's services need it); a window is not needed for that.</summary>
    public void OpenAudio()
    {
        Mark("runtime");
        window.OpenAudio(Warn, () => Mark("audio"));
    }

    /// <summary>Opens the window and everything that draws into it.</summary>
    public void OpenWindow() => drawer = window.Open();

    /// <summary>Lays the world's canvases out for the window's game area, as every drawn frame does; the sim keeps their default size.</summary>
    public void Layout(World world) => UiRenderer.Layout(world, GameArea(), canvases);

    /// <summary>Starts drawing the glyphs the world's first frame will show; from any thread, before the window opens too.</summary>
    public void PrepareFonts(World world) => window.PrepareFonts(world);

    private Rectangle GameArea()
    {
        var (width, height) = window.Size;
        return Letterbox.Fit(width, height);
    }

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
        var drawing = drawer ?? throw new InvalidOperationException("the window is not open");
        var w = runner.World;
        if (w.Services.Vibrator is RecordingVibrator vibrator) vibrator.Vibrated += Shake;
        var pacer = new FramePacer(runner.Dt, realTime: !options.FixedStep);
        // The host's own key, from the keyboard and from a script alike: both reach the input path's keys.
        Action<Key> hostKey = key =>
        {
            if (key == Key.F11) window.ToggleFullscreen();
        };
        w.UiEvents.KeyPressed.AddListener(hostKey);
        drawing.ChooseScale(RenderScale(w.Services.Settings), options.Fps > 0 ? options.Fps : PlayOptions.DefaultFps);
        var work = new Stopwatch();
        while (!window.CloseRequested && !runner.QuitRequested && Signals?.Requested != true)
        {
            work.Restart();
            HostAllocations.Begin();
            float frameTime = window.FrameTime;
            window.BeginFrame(frameTime);
            var box = GameArea();
            UiRenderer.Layout(w, box, canvases);
            // The mouse in canvas units, converted here once, with the canvas as this frame lays it out.
            Devices.Poll((runner.Input.Target as Component)?.GetComponent<Canvas>());
            HostAllocations.Suspend();
            StepAllocations.Begin();
            // Before the steps: a picture written in one of them is shown for all its seconds.
            notice.Advance(options.FixedStep ? runner.Dt : frameTime);
            int steps = FramesDrawn == 0 ? (firstStepTaken ? 0 : 1) : pacer.StepsFor(frameTime);
            for (int i = 0; i < steps; i++)
            {
                runner.Frame();
                if (!runner.Paused) AdvanceShake(runner.Dt);
            }

            if (FramesDrawn == 0) Mark("first step");
            if (Watch is not null && FramesDrawn % WatchEvery == 0) Watched(Watch, runner);
            window.PumpAudio();
            StepAllocations.End();

            HostAllocations.Resume();
            drawing.Draw(w, box, shake, Watch?.Message, notice);
            bool shot = TakeDueScreenshots(drawing, w, box);
            if (drawing.CaptureClip(w.Time, box)) shot = true;
            drawing.Finish(work);
            window.EndFrame();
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
        drawing.EndClip();
        foreach (var shot in pendingShots)
            Warn($"screenshot at {shot.Seconds} s not taken: the run ended at {w.Time:0.##} s");
        pendingShots.Clear();
    }

    /// <summary>The stored setting of the render scale: its share of the size in percent, or 0 for auto.</summary>
    public const string RenderScaleKey = "render-scale";

    // The render scale the option asks for (and is kept as the setting), else the stored one, else full size;
    // none for auto.
    private float? RenderScale(StoredSettings settings)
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

        return percent == 0 ? null : percent / 100f;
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

    private bool TakeDueScreenshots(IFrameDrawer drawing, World w, Rectangle box)
    {
        bool taken = false;
        while (pendingShots.Count > 0 && w.Time + 1e-6 >= pendingShots[0].Seconds)
        {
            var shot = pendingShots[0];
            pendingShots.RemoveAt(0);
            taken = true;
            drawing.SavePicture(shot.File, box);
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
        if (shakeLeft <= 0)
        {
            shake = Vector3.Zero;
            return;
        }

        shakeLeft = MathF.Max(0, shakeLeft - dt);
        shakeClock += dt;
        float fade = shakeLeft / shakeLength;
        float t = (float)shakeClock;
        shake = new Vector3(MathF.Sin(t * 91f), MathF.Cos(t * 73f), 0) * (0.16f * fade);
    }

    private void Warn(string message) => log.WriteLine($"splitrun: {message}");

    public void Dispose()
    {
        drawer = null;
        window.Dispose();
    }
}
