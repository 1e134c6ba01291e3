using Raylib_cs;
using Splitrun.Desktop.Pictures;

namespace Splitrun.Desktop.Tests.Pictures;

/// <summary>F12 in the game's window: one picture, in the player's pictures folder, and a word on where it went.</summary>
[Collection(OwnDisplays.ScreenshotKey)]
public sealed class ScreenshotKeyTests(OwnDisplay screen) : IClassFixture<OwnDisplay>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-f12-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string At(params string[] parts) => Path.Combine([folder, .. parts]);

    // The notice's dark panel at the foot of the view.
    private static bool Dark(Color c) => c.R < 60 && c.G < 75 && c.B < 110;

    // The road's light surface.
    private static bool Road(Color c) => c.R > 175 && c.G > 165 && c.B > 150;

    private string[] RaylibsOwnShots() => Directory.GetFiles(folder, "screenshot*.png");

    public static TheoryData<string?, string[]> Folders => new()
    {
        // No XDG_PICTURES_DIR and no user-dirs file: ~/Pictures, made as it is missing.
        { null, ["home", "Pictures"] },
        { "shots/of the game", ["shots", "of the game"] },
    };

    [WindowTheory]
    [MemberData(nameof(Folders))]
    public void TheKeyWritesOnePictureIntoThePicturesFolderAndTheWindowSaysWhere(string? xdgPictures, string[] expected)
    {
        var r = SplitrunProcess.Run(folder, [
            "play", "--level", "1", "--fps", "0", "--settings", At("config", "settings.json"), "--input", "1 key f12", "--frames", "130",
            "--screenshot-at", "0.9:before.png", "--screenshot-at", "1.6:after.png",
        ], env =>
        {
            env["HOME"] = At("home");
            if (xdgPictures is null) env.Remove("XDG_PICTURES_DIR");
            else env["XDG_PICTURES_DIR"] = At(xdgPictures.Split('/'));
        }, display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);

        var pictures = At(expected);
        var shot = Assert.Single(Directory.GetFiles(pictures));
        Assert.Matches(@"^\d\d-\d\d-\d\d\.png$", Path.GetFileName(shot));
        Assert.Equal((1242, 2688), Png.ReadSize(File.ReadAllBytes(shot)));
        Assert.Empty(RaylibsOwnShots());
        Assert.Contains($"screenshot saved to {shot}", r.Stderr);

        // The notice shows at the foot of the view; the view itself is drawn as before the shot, not blown up
        // to the picture's size.
        var before = Picture.Load(At("before.png"));
        var after = Picture.Load(At("after.png"));
        Assert.True(after.Share(0.3f, 0.95f, 0.7f, 0.98f, Dark) > 0.4, "no notice at the foot of the view");
        Assert.True(before.Share(0.3f, 0.95f, 0.7f, 0.98f, Dark) < 0.1);
        double road = before.Share(0, 0, 1, 0.85f, Road);
        Assert.InRange(after.Share(0, 0, 1, 0.85f, Road), road * 0.8, road * 1.25);
        Assert.True(after.BlockDifference(before, 20) < 12, $"the view changed by {after.BlockDifference(before, 20):0.0} after the shot");
    }

    [WindowFact(NeedsXdotool = true)]
    public void ARealF12PressLeavesNoFileOfRaylibsOwnInTheWorkingFolder()
    {
        var pictures = At("pictures");
        var r = SplitrunProcess.Run(folder, [
            "play", "--level", "1", "--settings", At("config", "settings.json"), "--frames", "150", "--screenshot-at", $"0.2:{At("up.png")}",
        ], () =>
        {
            var window = screen.Xdotool.WaitForWindow("Splitrun");
            // Pressed once the game runs, so that raylib's look at the key each frame sees it held.
            Assert.True(SplitrunProcess.WaitFor(At("up.png")), "the game did not run");
            // Through the X test extension, as a keyboard would: with no window manager the key goes to the
            // window under the pointer.
            screen.Xdotool.Run("mousemove", "--window", window, "50", "50");
            Thread.Sleep(300);
            // Held over a few frames: raylib's own capture looks at the key's state once a frame, and a tap
            // it missed would let this test pass without the refusal.
            screen.Xdotool.Run("keydown", "F12");
            Thread.Sleep(150);
            screen.Xdotool.Run("keyup", "F12");
        }, env => env["XDG_PICTURES_DIR"] = pictures, display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);

        Assert.Single(Directory.GetFiles(pictures));
        Assert.Empty(RaylibsOwnShots());
    }
}
