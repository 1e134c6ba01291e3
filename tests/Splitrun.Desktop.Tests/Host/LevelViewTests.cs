using Raylib_cs;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>What the window shows of a level's progress and of its look.</summary>
[Collection(OwnDisplays.LevelView)]
public sealed class LevelViewTests(OwnDisplay screen) : IClassFixture<OwnDisplay>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-level-view-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string At(string name) => Path.Combine(folder, name);

    // The bar's gold fill.
    private static bool Gold(Color c) => c.R > 220 && c.G > 170 && c.G < 225 && c.B < 110;

    // Along the middle of the track, between the two level badges (fractions of the 540x960 view).
    private static double Filled(Picture p) => p.Share(0.3f, 0.104f, 0.7f, 0.110f, Gold);

    [WindowFact]
    public void TheProgressBarFillsWithTheRunFromEmptyAtTheStartToFullAtTheFinish()
    {
        // Level 1: the finish stands at 120, the crowd runs 6 a second from 0.5 s: half way at 10.5 s.
        var r = SplitrunProcess.Run(folder, [
            "play", "--level", "1", "--size", "540x960", "--fps", "0", "--settings", At("settings.json"),
            "--input", Path.Combine(LevelFolder.ShippedDirectory(), "solutions", "level-1.txt"), "--frames", "1400",
            "--screenshot-at", "1.2:start.png", "--screenshot-at", "10.5:half.png", "--screenshot-at", "21.5:finish.png",
        ], display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);

        double start = Filled(Picture.Load(At("start.png")));
        double half = Filled(Picture.Load(At("half.png")));
        double finish = Filled(Picture.Load(At("finish.png")));
        Assert.True(start < 0.03, $"{start:P0} filled at the start");
        Assert.InRange(half, 0.4, 0.6);
        Assert.True(finish > 0.9, $"only {finish:P0} filled at the finish");
    }

    [WindowFact]
    public void LevelsOfDifferentThemesShowDifferentSeas()
    {
        var r1 = SplitrunProcess.Run(folder, ["play", "--level", "1", "--size", "540x960", "--settings", At("a.json"), "--frames", "30", "--screenshot-at", "0.3:day.png"], display: screen.Name);
        var r7 = SplitrunProcess.Run(folder, ["play", "--level", "7", "--size", "540x960", "--settings", At("b.json"), "--frames", "30", "--screenshot-at", "0.3:dusk.png"], display: screen.Name);
        Assert.True(r1.ExitCode == 0 && r7.ExitCode == 0, r1.Stderr + r7.Stderr);

        // The sea beside the road's start: light blue by day, deep blue at dusk.
        static bool LightBlue(Color c) => c.B > 180 && c.G > 120 && c.R < c.B;
        static bool DeepBlue(Color c) => c.B is > 50 and < 150 && c.R < 90 && c.G < 100 && c.B > c.R;
        var day = Picture.Load(At("day.png"));
        var dusk = Picture.Load(At("dusk.png"));
        Assert.True(day.Share(0, 0.6f, 0.15f, 0.8f, LightBlue) > 0.8);
        Assert.True(dusk.Share(0, 0.6f, 0.15f, 0.8f, DeepBlue) > 0.8);
    }
}
