using System.Text.RegularExpressions;
using Raylib_cs;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>The built game in a real window (under the current display): it starts, plays a script, takes pictures.</summary>
[Collection(OwnDisplays.WindowSmoke)]
public sealed partial class WindowSmokeTests(OwnDisplay screen) : IClassFixture<OwnDisplay>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string File(string name) => Path.Combine(folder, name);

    // The road's surface under the sun: light and warm.
    private static bool Road(Color c) => c.R > 175 && c.G > 165 && c.B > 150 && c.R >= c.B && c.R - c.B < 45;

    // The crowd's orange (merge colour) or split tint, lit or shaded.
    private static bool Crowd(Color c) => c.R > 140 && c.B < 90 && c.R - c.G > 45 && c.G > 30;

    [WindowFact]
    public void AScriptedLevelIsPlayedAndItsPicturesShowTheRoadAndTheCrowd()
    {
        var r = SplitrunProcess.Run(folder, [
            "play", "--level", "1", "--fps", "0", "--settings", File("settings.json"),
            "--input", "1.5 start; 3 swipe left", "--frames", "300",
            "--screenshot-at", "1:start.png", "--screenshot-at", "4.5:running.png",
        ], display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);

        foreach (var name in new[] { "start.png", "running.png" })
        {
            var p = Picture.Load(File(name));
            Assert.Equal((540, 960), (p.Width, p.Height));
            Assert.True(p.Share(Road) > 0.08, $"{name}: too little road");
            Assert.True(p.Share(Crowd) > 0.003, $"{name}: no crowd");
            // Not one flat colour: the sky or sea beside the road is blue.
            Assert.True(p.Share(c => c.B > c.R + 40) > 0.05, $"{name}: no sky or sea");
        }
    }

    [WindowFact]
    public void InAWideWindowThePictureIsTheLetterboxedPortraitView()
    {
        var r = SplitrunProcess.Run(folder, [
            "play", "--size", "1280x720", "--settings", File("settings.json"), "--frames", "20", "--screenshot-at", "0.2:wide.png",
        ], display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var p = Picture.Load(File("wide.png"));
        Assert.Equal((405, 720), (p.Width, p.Height));
        Assert.True(p.Share(Road) > 0.05);
    }

    [WindowFact]
    public void TheScreenshotKeyWritesTheCamerasViewUprightAtItsExactSizeNamedAfterTheTime()
    {
        // The still demo shows nothing but the camera's view, so the window's own picture of the next frame
        // is what the tool's picture must show.
        var r = SplitrunProcess.Run(folder, [
            "play", "--demo-still", "--input", "1 key f12", "--frames", "75", "--screenshot-at", "1.02:window.png",
        ], display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);

        var shots = Directory.GetFiles(folder, "*.png").Select(Path.GetFileName).Where(n => TimeName().IsMatch(n!)).ToList();
        var shot = Assert.Single(shots);
        var tool = Picture.Load(File(shot!));
        var window = Picture.Load(File("window.png"));
        Assert.Equal((540, 960), (tool.Width, tool.Height));
        // The window's foot tells where the picture went; above it the two show the same view.
        double difference = tool.Region(0, 0, 1, 0.9f).Difference(window.Region(0, 0, 1, 0.9f));
        Assert.True(difference < 6, $"the tool's picture differs from the view by {difference:0.0}");
        // Upright: the crowd (blue minis) is in the lower half, not the upper.
        static bool Blue(Color c) => c.B > 150 && c.R < 90 && c.G < 150;
        Assert.True(tool.Share(0, 0.55f, 1, 0.9f, Blue) > 3 * tool.Share(0, 0.1f, 1, 0.45f, Blue));
    }

    [WindowFact]
    public void SolidMeshesDrawWithoutBlendingAndLeaveItOnForTheNextFramesSoftEdges()
    {
        // The sun glow is drawn first in every frame, fading to clear at its rim; were blending still off from
        // the last frame's solid meshes, it would be a hard cream disc over the sky's top right.
        var r = SplitrunProcess.Run(folder, ["play", "--demo-still", "--frames", "30", "--screenshot-at", "0.3:sky.png"], display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var p = Picture.Load(File("sky.png"));
        static bool Cream(Color c) => c.R > 245 && c.G > 240 && c.B < c.R - 15;
        double cream = p.Share(0.55f, 0f, 0.95f, 0.04f, Cream);
        Assert.True(cream < 0.2, $"{cream:P0} of the sun's corner is a flat cream disc");
        // The crowd is there, so the solid pass did run.
        static bool Blue(Color c) => c.B > 150 && c.R < 90 && c.G < 150;
        Assert.True(p.Share(Blue) > 0.01);
    }

    [WindowFact]
    public void WithASoundDeviceTheGamePlaysItsSoundsThroughIt()
    {
        var config = File("alsa.conf");
        System.IO.File.WriteAllText(config, "pcm.!default { type null }\n");
        var r = SplitrunProcess.Run(folder, ["play", "--settings", File("settings.json"), "--input", "0.2 start", "--frames", "40"],
            env => env["ALSA_CONFIG_PATH"] = config, display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.DoesNotContain("no sound device", r.Stderr);
    }

    [WindowFact]
    public void WithoutASoundDeviceTheGameRunsSilentAndSaysSoOnce()
    {
        var config = File("alsa.conf");
        System.IO.File.WriteAllText(config, "# no devices\n");
        var r = SplitrunProcess.Run(folder, ["play", "--settings", File("settings.json"), "--input", "0.2 start", "--frames", "40"],
            env =>
            {
                env["ALSA_CONFIG_PATH"] = config;
                env.Remove("PULSE_SERVER");
                env["XDG_RUNTIME_DIR"] = folder;
            }, display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal(["splitrun: no sound device: the game runs silent"], r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [WindowFact(NeedsXdotool = true)]
    public void TheWindowShowsTheGameIconAtItsWindowSize()
    {
        uint[] icon = [];
        var r = SplitrunProcess.Run(folder, ["play", "--settings", File("settings.json"), "--frames", "90"], () =>
        {
            var window = screen.Xdotool.WaitForWindow("Splitrun");
            // The icon is set once the window has opened: it may not be there yet when the window shows.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            icon = XProperty.Read(screen.Name, window, "_NET_WM_ICON");
            while (icon.Length == 0 && clock.Elapsed.TotalSeconds < 10)
            {
                Thread.Sleep(20);
                icon = XProperty.Read(screen.Name, window, "_NET_WM_ICON");
            }
        }, display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);

        // Width, height, then one ARGB word a pixel, top row first.
        const int size = Splitrun.Desktop.Tools.GameIcon.WindowSize;
        Assert.True(icon.Length == 2 + size * size, $"the window's icon holds {icon.Length} values");
        Assert.Equal([size, size], icon[..2]);
        var rgba = Splitrun.Desktop.Tools.GameIcon.Draw(size);
        for (int i = 0; i < size * size; i++)
        {
            uint expected = (uint)rgba[i * 4 + 3] << 24 | (uint)rgba[i * 4] << 16 | (uint)rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2];
            Assert.True(icon[2 + i] == expected, $"icon pixel {i % size},{i / size}: {icon[2 + i]:X8}, not {expected:X8}");
        }
    }

    [GeneratedRegex(@"^\d\d-\d\d-\d\d\.png$")]
    private static partial Regex TimeName();

    // A lower bound only: a loaded machine slows a run down, it never hurries a capped one.
    [WindowFact]
    public void TheFrameRateCapIsTheOneAskedFor()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var r = SplitrunProcess.Run(folder, ["play", "--demo-still", "--fps", "10", "--frames", "25"], display: screen.Name);
        Assert.Equal(0, r.ExitCode);
        Assert.True(clock.Elapsed.TotalSeconds >= 2.3, $"25 frames at 10 a second took {clock.Elapsed.TotalSeconds:0.00} s");
    }
}
