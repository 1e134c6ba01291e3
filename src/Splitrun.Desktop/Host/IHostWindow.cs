using Splitrun.Engine.Audio;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;

namespace Splitrun.Desktop.Host;

/// <summary>
/// What the host's loop needs of a window: its size and clock, its devices, its close button, fullscreen,
/// and the end of a drawn frame. raylib's window is one; <see cref="HeadlessWindow"/> (a given size and
/// clock, nothing drawn) is the other, so tests run the very loop a player's window runs.
/// </summary>
internal interface IHostWindow : IDisposable
{
    /// <summary>The mouse, keys, gamepad and focus, read once a drawn frame.</summary>
    IHostDevices Devices { get; }

    /// <summary>The off-screen drawing of the screenshot tool, or none where nothing is drawn.</summary>
    IScreenshotRenderer? Screenshots { get; }

    /// <summary>The sound device, once <see cref="OpenAudio"/> ran; none where there is no sound.</summary>
    IAudioBackend? Audio { get; }

    /// <summary>Starts opening the sound device; from any thread, before the window opens too.</summary>
    void OpenAudio(Action<string> warn, Action opened);

    /// <summary>Starts making the glyphs the world's first frame will show; from any thread, before the window opens too.</summary>
    void PrepareFonts(World world);

    /// <summary>Opens the window; what draws into it comes back.</summary>
    IFrameDrawer Open();

    /// <summary>The player (or the system) asked the window to close.</summary>
    bool CloseRequested { get; }

    /// <summary>Seconds the last drawn frame took, by the window's clock.</summary>
    float FrameTime { get; }

    /// <summary>The size of the window's drawing area in pixels now; the size it will open at before it opens.</summary>
    (int Width, int Height) Size { get; }

    /// <summary>Asks for fullscreen, or back to the window.</summary>
    void ToggleFullscreen();

    /// <summary>First thing in a drawn frame, with its real time: what the window has on its way (a fullscreen toggle) goes on.</summary>
    void BeginFrame(float seconds);

    /// <summary>Plays what the sound device has queued, once a drawn frame.</summary>
    void PumpAudio();

    /// <summary>Shows the drawn frame and waits for the next one (the frame rate cap); the window's events come in here.</summary>
    void EndFrame();
}
