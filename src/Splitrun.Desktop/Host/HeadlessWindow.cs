using Splitrun.Engine.Audio;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;

namespace Splitrun.Desktop.Host;

/// <summary>
/// A window that is not there: a given size and a clock of a given frame time, devices the caller works,
/// nothing drawn and no sound. The host's loop runs over it as over the player's window, so a test plays
/// <c>splitrun play</c> in-process: layout, pacing, reloads, reports, recordings, resizes, focus, pause and
/// the pictures' timing, at any size, in a fraction of a real window's time.
/// </summary>
internal sealed class HeadlessWindow(int width, int height, float frameSeconds = DesktopHost.FixedFrameTime) : IHostWindow
{
    private readonly List<(long Frame, Action<HeadlessWindow> Action)> planned = new();
    private (int Width, int Height) windowed = (width, height);
    private bool opened;

    /// <summary>The size a fullscreen window takes: the screen's.</summary>
    public (int Width, int Height) Screen { get; init; } = (1280, 1024);

    public HeadlessDevices Input { get; } = new();

    public IHostDevices Devices => Input;

    public IScreenshotRenderer? Screenshots => null;

    public IAudioBackend? Audio => null;

    /// <summary>What the loop asked to be drawn, once the window is open.</summary>
    public HeadlessDrawer? Drawer { get; private set; }

    /// <summary>Drawn frames ended so far.</summary>
    public long Frames { get; private set; }

    public bool Fullscreen { get; private set; }

    public bool CloseRequested { get; private set; }

    public float FrameTime => frameSeconds;

    public (int Width, int Height) Size { get; private set; } = (width, height);

    /// <summary>Does <paramref name="action"/> at the start of the drawn frame <paramref name="frame"/> (0 is the first).</summary>
    public HeadlessWindow At(long frame, Action<HeadlessWindow> action)
    {
        planned.Add((frame, action));
        return this;
    }

    /// <summary>The player drags the window's edge: the new size holds from this frame on.</summary>
    public void Resize(int newWidth, int newHeight)
    {
        Size = (newWidth, newHeight);
        if (!Fullscreen) windowed = Size;
    }

    /// <summary>The close button.</summary>
    public void Close() => CloseRequested = true;

    public void OpenAudio(Action<string> warn, Action opened) => opened();

    public void PrepareFonts(World world)
    {
    }

    public IFrameDrawer Open()
    {
        if (opened) throw new InvalidOperationException("the window is open already");
        opened = true;
        Drawer = new HeadlessDrawer();
        return Drawer;
    }

    public void ToggleFullscreen()
    {
        Fullscreen = !Fullscreen;
        Size = Fullscreen ? Screen : windowed;
    }

    public void BeginFrame(float seconds)
    {
        for (int i = 0; i < planned.Count; i++)
        {
            if (planned[i].Frame == Frames) planned[i].Action(this);
        }
    }

    public void PumpAudio()
    {
    }

    public void EndFrame() => Frames++;

    public void Dispose()
    {
    }
}
