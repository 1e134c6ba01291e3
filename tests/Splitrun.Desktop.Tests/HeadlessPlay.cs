using Splitrun.Desktop.Cli;
using Splitrun.Desktop.Host;

namespace Splitrun.Desktop.Tests;

/// <summary>
/// <c>splitrun play</c> run in-process over a headless window: the host's own loop, with nothing drawn.
/// The window is worked before and during the run (<see cref="HeadlessWindow.At"/>).
/// </summary>
internal sealed record HeadlessPlay(int ExitCode, string Stdout, string Stderr, HeadlessWindow Window)
{
    public static HeadlessPlay Run(string size, params string[] args) => Run(WindowOf(size), args);

    public static HeadlessPlay Run(HeadlessWindow window, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = PlayCommand.RunHeadless(args, stdout, TextWriter.Synchronized(stderr), window);
        return new HeadlessPlay(code, stdout.ToString(), stderr.ToString(), window);
    }

    /// <summary>A window of a size written as the command line writes it (540x960).</summary>
    public static HeadlessWindow WindowOf(string size)
    {
        var parts = size.Split('x');
        return new HeadlessWindow(int.Parse(parts[0]), int.Parse(parts[1]));
    }

    public HeadlessDrawer Drawer => Window.Drawer ?? throw new InvalidOperationException("the window never opened");
}
