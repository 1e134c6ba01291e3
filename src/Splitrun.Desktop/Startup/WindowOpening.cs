using Splitrun.Desktop.Platform;
using Splitrun.Desktop.Rendering;
using Splitrun.Desktop.Tools;

namespace Splitrun.Desktop.Startup;

/// <summary>
/// What the window needs the moment it opens that can be made without it: the icon's pixels, the window
/// library's mouse-button entries (found by reading raylib's file) and OpenGL's entries. Made on a worker
/// while the display is reached and the window opens, so the window's thread goes from opening straight to
/// its first frame.
/// </summary>
internal sealed class WindowOpening
{
    private readonly Task<Ready> work;

    private WindowOpening(Task<Ready> work) => this.work = work;

    /// <summary>The icon at <see cref="GameIcon.WindowSize"/>, and the mouse entries where they could be found.</summary>
    public readonly record struct Ready(byte[] Icon, MouseEdges.Entries? MouseEntries);

    /// <summary>Starts making it; once the process's environment is set (the libraries it loads read it).</summary>
    public static WindowOpening Start() => new(Task.Run(Make));

    /// <summary>Makes it on the calling thread.</summary>
    public static Ready Make()
    {
        Gl.Prepare();
        var mouse = MouseEdges.Find();
        return new Ready(GameIcon.Draw(GameIcon.WindowSize), mouse);
    }

    /// <summary>What was made, once it is.</summary>
    public Ready Wait() => work.GetAwaiter().GetResult();
}
