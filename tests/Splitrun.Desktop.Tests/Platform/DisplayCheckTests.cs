using System.Collections;
using System.Net.Sockets;
using Raylib_cs;
using Splitrun.Desktop.Platform;

namespace Splitrun.Desktop.Tests.Platform;

public sealed class DisplayCheckTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-display-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("", "  ", true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(":0", "wayland-0", true, true)]
    [InlineData(null, "wayland-0", true, false)]
    [InlineData(null, null, false, true)]
    public void TheWindowLibraryNeedsDISPLAYOnX11AndWaylandSystems(string? display, string? wayland, bool unix, bool expected)
    {
        var env = new Hashtable();
        if (display is not null) env["DISPLAY"] = display;
        if (wayland is not null) env["WAYLAND_DISPLAY"] = wayland;
        Assert.Equal(expected, DisplayCheck.NamesDisplay(env, unix));
    }

    [Theory]
    [InlineData("nothing named")]
    [InlineData("an X display with no server")]
    [InlineData("a Wayland display with no compositor")]
    // The window library speaks X11 only: a Wayland session needs its X server (DISPLAY) for the game.
    [InlineData("a Wayland compositor but no X display")]
    public void WithoutADisplayToReachPlaySaysSoInOneLineAndExitsWithCode2(string display)
    {
        using var compositor = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        compositor.Bind(new UnixDomainSocketEndPoint(Path.Combine(folder, "wayland-live")));
        compositor.Listen();
        var r = SplitrunProcess.Run(folder, ["play", "--frames", "1", "--settings", Path.Combine(folder, "settings.json")], env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
            env["XDG_RUNTIME_DIR"] = folder;
            if (display == "an X display with no server") env["DISPLAY"] = UnusedXDisplay();
            if (display == "a Wayland display with no compositor") env["WAYLAND_DISPLAY"] = "wayland-splitrun-test";
            if (display == "a Wayland compositor but no X display") env["WAYLAND_DISPLAY"] = "wayland-live";
        });
        Assert.True(r.ExitCode == 2, $"exit code {r.ExitCode}: {r.Stderr}");
        Assert.Equal("no display: set DISPLAY, or run `splitrun sim`", r.Stderr.Trim());
        Assert.False(File.Exists(Path.Combine(folder, "settings.json")), "the settings were touched with no window to play in");
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(100, false)]
    public void ADisplayThatTurnsTheFirstTriesAwayIsTriedAgainForAMoment(int refusals, bool connects)
    {
        int tries = 0;
        var paused = new List<TimeSpan>();
        nint display = DisplayConnection.Retry(() => ++tries > refusals ? 42 : 0, paused.Add, () => TimeSpan.Zero);

        Assert.Equal(connects ? 42 : 0, display);
        Assert.Equal(Math.Min(refusals + 1, tries), tries);
        Assert.Equal(tries - 1, paused.Count);
        // A missing server is reported well within a second.
        Assert.True(paused.Sum(p => p.TotalMilliseconds) < 500);
    }

    [Fact]
    public void ADisplayThatTookLongToAnswerNoIsNotTriedAgain()
    {
        // An unreachable remote DISPLAY fails only after a network timeout: once is enough.
        var clock = TimeSpan.Zero;
        int tries = 0;
        nint display = DisplayConnection.Retry(() =>
        {
            tries++;
            clock += TimeSpan.FromSeconds(20);
            return 0;
        }, _ => { }, () => clock);

        Assert.Equal(0, display);
        Assert.Equal(1, tries);
    }

    [WindowFact]
    public void ADisplayServerResettingAfterItsLastClientLeftIsWaitedFor()
    {
        // Xvfb resets when its last client leaves and turns new clients away meanwhile: every check closed here
        // may have been its last client, and the next check must still find the display.
        for (int i = 0; i < 50; i++) Assert.True(DisplayCheck.HasDisplay(), $"check {i + 1} found no display");
    }

    [WindowFact]
    public void WindowsOpenedOneAfterAnotherInOneProcessAllOpen()
    {
        // Opened straight after the last one closed, a window would meet the server resetting, and raylib
        // carries on without a window and crashes the process. Every other one opens while the check's
        // connection loads the graphics driver, as the game's window does.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        for (int i = 0; i < 12; i++)
        {
            using var display = DisplayCheck.Connect();
            Assert.True(display is not null, $"window {i + 1}: no display");
            if (i % 2 == 0) display.LoadGraphicsDriver();
            Raylib.InitWindow(64, 64, "reopened window");
            try
            {
                Assert.True(Raylib.IsWindowReady(), $"window {i + 1} did not open");
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.EndDrawing();
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
    }

    // A display number no server on this machine has taken.
    private static string UnusedXDisplay()
    {
        int n = 4000 + Environment.ProcessId % 1000;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
        return $":{n}";
    }
}
