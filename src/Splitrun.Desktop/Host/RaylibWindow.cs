using Raylib_cs;
using Splitrun.Desktop.Cli;
using Splitrun.Desktop.Devices;
using Splitrun.Desktop.Pictures;
using Splitrun.Desktop.Platform;
using Splitrun.Desktop.Rendering;
using Splitrun.Desktop.Startup;
using Splitrun.Desktop.Tools;
using Splitrun.Engine.Audio;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;

namespace Splitrun.Desktop.Host;

/// <summary>
/// The player's window, through raylib: opened as the player left it (or at the size asked for), resizable,
/// fullscreen by F11, capped at the frame rate asked for (vsync where the display honours it).
/// </summary>
internal sealed class RaylibWindow : IHostWindow
{
    private readonly PlayOptions options;
    private readonly WindowMemory? memory;
    private readonly Action<string> mark;
    private readonly Action<string> warn;
    private readonly WindowOpening? opening;
    private RaylibAudioBackend? audio;
    private FullscreenToggle? fullscreen;
    private readonly UiRenderer ui = new();
    private RaylibDrawer? drawer;
    private bool open;

    /// <param name="opening">What the window needs as it opens, made ahead; made as it opens when not given.</param>
    public RaylibWindow(PlayOptions options, WindowMemory? memory, Action<string> mark, Action<string> warn, WindowOpening? opening = null)
    {
        this.options = options;
        this.opening = opening;
        this.memory = memory;
        this.mark = mark;
        this.warn = warn;
        Devices = new RaylibInputDevice();
        Screenshots = new HostScreenshotRenderer(() => drawer?.Scene);
    }

    public IHostDevices Devices { get; }

    public IScreenshotRenderer? Screenshots { get; }

    public IAudioBackend? Audio => audio;

    public void OpenAudio(Action<string> warn, Action opened) => audio = RaylibAudioBackend.Open(warn, opened);

    public void PrepareFonts(World world) => ui.PrepareFonts(world, Letterbox.Fit(options.Width, options.Height));

    // Whether raylib's window is open (one a process).
    private static bool nativeOpen;

    /// <summary>
    /// Opens raylib's window, as the player left it or at the size asked for, with its OpenGL context current
    /// on the calling thread, which draws from then on. Start-up calls it on the window's thread while a worker
    /// builds this object and boots the game; <see cref="Open"/> does the rest (and this too, when not done).
    /// </summary>
    public static void OpenNative(PlayOptions options, WindowMemory? memory)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Uncapped means uncapped: no vsync either where the display would honour it.
        Raylib.SetConfigFlags(options.Fps == 0 ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        var (width, height) = memory?.OpeningSize(options.Width, options.Height) ?? (options.Width, options.Height);
        Raylib.InitWindow(width, height, "Splitrun");
        nativeOpen = true;
    }

    public IFrameDrawer Open()
    {
        if (!nativeOpen)
        {
            OpenNative(options, memory);
            mark("opened");
        }

        var ready = opening?.Wait() ?? WindowOpening.Make();
        GameIcon.SetOnWindow(ready.Icon);
        MouseEdges.Install(ready.MouseEntries);
        open = true;
        fullscreen = new FullscreenToggle(memory);
        bool leftFullscreen = memory?.Restore() ?? false;
        mark("window");
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Fps);
        if (options.Fullscreen || leftFullscreen) ToggleFullscreen();
        var scene = new SceneRenderer(warn);
        drawer = new RaylibDrawer(scene, ui, options.Clip is { } clip ? new ClipRecorder(clip, warn) : null, mark, warn);
        mark("renderer");
        return drawer;
    }

    public bool CloseRequested => open && Raylib.WindowShouldClose();

    public float FrameTime => Raylib.GetFrameTime();

    public (int Width, int Height) Size => open ? (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : (options.Width, options.Height);

    public void ToggleFullscreen()
    {
        if (open) fullscreen!.Press();
    }

    public void BeginFrame(float seconds) => fullscreen!.Update(seconds);

    public void PumpAudio() => audio?.Pump();

    public void EndFrame() => NativeScreenCapture.EndDrawing();

    public void Dispose()
    {
        if (drawer is null) ui.Dispose();
        drawer?.Dispose();
        drawer = null;
        audio?.Dispose();
        if (open)
        {
            memory?.Save(settling: fullscreen?.Settling == true);
            Raylib.CloseWindow();
            nativeOpen = false;
        }

        open = false;
    }
}
