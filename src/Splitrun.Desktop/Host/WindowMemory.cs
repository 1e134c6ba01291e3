using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Splitrun.Desktop.Host;

/// <summary>
/// Opens the window as the player last left it and remembers how they leave it this time: size, place and
/// fullscreen, in <see cref="WindowPlacement"/>'s file. A place no monitor shows any more is not used.
/// </summary>
internal sealed class WindowMemory(string file, Action<string> warn)
{
    // Of the window's top-left corner, this much must lie on a monitor for the player to reach the window.
    private const int Grip = 48;

    private WindowPlacement? last;

    // Read from the start. The window's thread needs it just before it opens the window, and the JIT build's
    // first reading of JSON would cost it tens of milliseconds there: that build reads it on a worker. The
    // native one reads it in well under a millisecond, less than handing it to a worker costs on a busy machine.
    private readonly Task<WindowPlacement?> reading = RuntimeFeature.IsDynamicCodeCompiled
        ? Task.Run(() => WindowPlacement.Read(file))
        : Task.FromResult(WindowPlacement.Read(file));

    public string File { get; } = file;

    /// <summary>The size to open the window at: the remembered one, else the given one.</summary>
    public (int Width, int Height) OpeningSize(int width, int height)
    {
        last = reading.GetAwaiter().GetResult();
        return last is null ? (width, height) : (last.Width, last.Height);
    }

    /// <summary>Right after the window opened: moves it to its remembered place; true when it was left fullscreen.</summary>
    public bool Restore()
    {
        if (last is null) return false;
        if (OnSomeMonitor(last.X, last.Y)) Raylib.SetWindowPosition(last.X, last.Y);
        else
        {
            // Where the window system put it instead.
            var at = Raylib.GetWindowPosition();
            last = last with { X = (int)MathF.Round(at.X), Y = (int)MathF.Round(at.Y) };
        }

        // A monitor smaller than the remembered window gets a window that fits it.
        int monitor = Raylib.GetCurrentMonitor();
        int w = Math.Min(last.Width, Math.Max(WindowPlacement.MinWidth, Raylib.GetMonitorWidth(monitor)));
        int h = Math.Min(last.Height, Math.Max(WindowPlacement.MinHeight, Raylib.GetMonitorHeight(monitor)));
        if ((w, h) != (last.Width, last.Height)) Raylib.SetWindowSize(w, h);
        return last.Fullscreen;
    }

    /// <summary>Before the window goes fullscreen: the size and place to come back to.</summary>
    public void BeforeFullscreen()
    {
        if (!FullscreenToggle.IsFullscreen) last = Windowed(fullscreen: false);
    }

    /// <summary>While the window is still open at the end of the run: writes how the player leaves it.</summary>
    /// <param name="settling">A change to or from fullscreen is on its way: the window's size is a passing one.</param>
    public void Save(bool settling = false)
    {
        // Fullscreen, minimised or on its way back, the window's own size is not the one to come back to: keep the last windowed one.
        bool fullscreen = FullscreenToggle.IsFullscreen;
        var placement = fullscreen || settling || Raylib.IsWindowMinimized()
            ? (last ?? Windowed(fullscreen)) with { Fullscreen = fullscreen }
            : Windowed(fullscreen: false);
        try
        {
            placement.Write(File);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"window placement not kept: {File} could not be written ({e.Message})");
        }
    }

    private static WindowPlacement Windowed(bool fullscreen)
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement(
            Math.Clamp(Raylib.GetScreenWidth(), WindowPlacement.MinWidth, WindowPlacement.MaxSide),
            Math.Clamp(Raylib.GetScreenHeight(), WindowPlacement.MinHeight, WindowPlacement.MaxSide),
            (int)MathF.Round(at.X), (int)MathF.Round(at.Y), fullscreen);
    }

    private static bool OnSomeMonitor(int x, int y)
    {
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            var area = new Rectangle(origin.X, origin.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (x + Grip > area.X && x < area.X + area.Width - Grip && y >= area.Y && y < area.Y + area.Height - Grip) return true;
        }

        return false;
    }
}
