using Raylib_cs;

namespace Splitrun.Desktop.Host;

/// <summary>
/// F11's fullscreen and back. The window system takes a change a frame or more to carry out, and a toggle
/// asked before the last one is done reads the size half way (the monitor's, for the window to come back to):
/// so presses queue, and each toggles once, in order, when the one before it has reached its size.
/// </summary>
internal sealed class FullscreenToggle(WindowMemory? memory)
{
    // A window system that never gives the size asked for is not waited on longer than this.
    private const float MostWait = 0.5f;

    private int pending;
    private (int Width, int Height) windowed;
    private (int Width, int Height)? expected;
    private float waited;

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>The last toggle is still on its way: the window's size is neither the one it left nor the one it goes to.</summary>
    public bool Settling => expected is { } e && (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != e;

    /// <summary>A press of the key: toggles now if nothing is on its way, else once the toggles before it are done.</summary>
    public void Press()
    {
        pending++;
        Update(0);
    }

    /// <summary>Each drawn frame, with its real time: the next queued toggle, once the last one has settled.</summary>
    public void Update(float seconds)
    {
        if (pending == 0) return;
        if (Settling && waited < MostWait)
        {
            waited += seconds;
            return;
        }

        pending--;
        waited = 0;
        if (IsFullscreen)
        {
            expected = windowed;
        }
        else
        {
            memory?.BeforeFullscreen();
            windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            int monitor = Raylib.GetCurrentMonitor();
            expected = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }

        Raylib.ToggleBorderlessWindowed();
    }
}
