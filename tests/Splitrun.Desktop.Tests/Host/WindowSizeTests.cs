using System.Diagnostics;
using Splitrun.Desktop.Host;

namespace Splitrun.Desktop.Tests.Host;

/// <summary>
/// A window that changed size while running (resized, fullscreen and back, or after the game's own screenshot)
/// shows the same picture as an untouched window at the same game time: the 3D view in its frame, the UI whole.
/// </summary>
[Collection(OwnDisplays.WindowSize)]
public sealed class WindowSizeTests(WindowSizeTests.UntouchedWindow untouched) : IClassFixture<WindowSizeTests.UntouchedWindow>, IDisposable
{
    // The level's start screen, then the run with its tutorial texts, all in two seconds of game time.
    private const string Script = "0.5 start";
    private const string At = "2";
    private const int Width = 270, Height = 480;
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-size-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void AWindowStartedFullscreenShowsTheUntouchedWindowsPicture()
    {
        var picture = Capture(untouched.Screen, folder, ["--fullscreen"], "");
        var size = Picture.Load(picture);
        Assert.NotEqual((540, 960), (size.Width, size.Height));
        AssertLikeUntouched(picture);
    }

    [WindowTheory]
    [InlineData("0.7 key f11", false)]
    [InlineData("0.7 key f11; 1.3 key f11", true)]
    public void FullscreenByKeyAndBackShowsTheUntouchedWindowsPicture(string keys, bool windowed)
    {
        var picture = Capture(untouched.Screen, folder, [], keys);
        var size = Picture.Load(picture);
        Assert.Equal(windowed, (size.Width, size.Height) == (540, 960));
        AssertLikeUntouched(picture);
    }

    [WindowFact]
    public void AfterTheGamesOwnScreenshotTheWindowShowsTheUntouchedWindowsPicture()
    {
        // The screenshot key draws the camera into a picture of its own size, larger than the window.
        var picture = Capture(untouched.Screen, folder, [], "1 key f12");
        Assert.Single(Directory.GetFiles(folder, "??-??-??.png"));
        // The foot of the view tells for a moment where the picture went: compared above it.
        AssertLikeUntouched(picture, above: 0.9f);
    }

    [WindowFact]
    public void AWindowResizedWhileRunningShowsTheUntouchedWindowsPicture()
    {
        bool resized = false;
        var file = Capture(untouched.Screen, folder, ["--screenshot-at", "0.3:before.png"], "", process =>
        {
            // Resized as a player would, once the game has drawn frames at its first size.
            var before = Path.Combine(folder, "before.png");
            var waited = Stopwatch.StartNew();
            while (!File.Exists(before) && !process.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
            while (!(resized = X11Windows.Resize(untouched.Screen.Name, process.Id, 720, 900)) && !process.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
        });

        Assert.True(resized, "the game's window was not found");
        var before = Picture.Load(Path.Combine(folder, "before.png"));
        Assert.Equal((540, 960), (before.Width, before.Height));
        var after = Picture.Load(file);
        var box = Letterbox.Fit(720, 900);
        Assert.Equal(((int)box.Width, (int)box.Height), (after.Width, after.Height));
        AssertLikeUntouched(file);
    }

    private void AssertLikeUntouched(string file, float above = 1f)
    {
        var expected = Picture.Load(untouched.Picture, Width, Height).Region(0, 0, 1, above);
        var actual = Picture.Load(file, Width, Height).Region(0, 0, 1, above);
        double difference = actual.Difference(expected);
        Assert.True(difference < 3, $"{Path.GetFileName(file)} differs from the untouched window's picture by {difference:0.0}");
    }

    // Plays level 1 with the script on the display and returns the picture the window showed at the capture time.
    private static string Capture(OwnDisplay screen, string folder, string[] options, string keys, Action<Process>? whileRunning = null)
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "at.png");
        var script = keys.Length > 0 ? $"{Script}; {keys}" : Script;
        var r = SplitrunProcess.RunWatching(folder, [
            "play", "--level", "1", "--settings", Path.Combine(folder, "settings.json"), "--input", script,
            "--screenshot-at", $"{At}:{file}", "--frames", "125", .. options,
        ], whileRunning, display: screen.Name);
        Assert.True(r.ExitCode == 0, r.Stderr);
        return file;
    }

    /// <summary>
    /// The class's own display, and the picture of a window left at its first size on it, taken once for the
    /// tests that compare with it.
    /// </summary>
    public sealed class UntouchedWindow : IDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("splitrun-untouched-").FullName;
        private string? picture;

        public OwnDisplay Screen { get; } = new();

        public string Picture => picture ??= Capture(Screen, folder, [], "");

        public void Dispose()
        {
            Screen.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }
}
