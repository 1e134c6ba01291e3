/*
 * Runs ScreenShotHandler without a window, in a world with a settable clock, a log kept in memory
 * and a renderer that fills the target texture with a computed gradient. A test either calls
 * TakeScreenShot directly, where a refused shot throws, or passes a key to KeyDown and steps the
 * world, where a failed shot ends as a log entry. Results are read from the renderer's counters,
 * the handler's own state and the files in a temporary folder.
 */
using BraskTemplate;
using Splitrun.Engine.Input;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Splitrun.Desktop.Pictures;

namespace Splitrun.Desktop.Tests.Pictures;

/// <summary>The screenshot tool headless: a stand-in for the host's renderer paints a known picture.</summary>
public sealed class ScreenShotHandlerTests : IDisposable
{
    /// <summary>
    /// The closing separator lets tests write folder + name. xUnit makes a new instance for each
    /// test case, so each starts with an empty folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-shots-").FullName + Path.DirectorySeparatorChar;
    /// <summary>
    /// Gives the name 14-05-09.png wherever a test does not set another time.
    /// </summary>
    private readonly FixedClock clock = new(new TimeOnly(14, 5, 9));
    private readonly MemoryLog log = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private (World World, ScreenShotHandler Handler, PaintingRenderer Renderer) Scene(bool withRenderer = true, bool withCamera = true)
    {
        var renderer = withRenderer ? new PaintingRenderer() : null;
        var world = new World(new EngineServices { Clock = clock, Log = log, Screenshots = renderer });
        var cam = world.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        var handler = cam.AddComponent<ScreenShotHandler>(s =>
        {
            // The camera component exists either way; only the handler's reference to it is left
            // null.
            s.cam = withCamera ? camera : null;
            s.path = folder;
            s.screenshotKey = Key.F12;
        });
        // One frame passes first, so a test's own steps act on a world that is already running.
        world.Step(1 / 60f);
        // Without a renderer the third item is null in spite of its type, so a caller passing
        // withRenderer: false must not use it.
        return (world, handler, renderer!);
    }

    /// <summary>
    /// The custom preset brings no size: 1024 by 1024 is what the handler holds when nothing else
    /// sets it. The other presets overwrite width and height during the shot.
    /// </summary>
    [Theory]
    [InlineData(DeviceInfo.custom, 1024, 1024)]
    [InlineData(DeviceInfo.iPhone_5_5, 1242, 2208)]
    [InlineData(DeviceInfo.iPhone_6_5, 1242, 2688)]
    [InlineData(DeviceInfo.iPad, 2048, 2732)]
    public void APresetSetsTheSizeOfThePictureAndOfTheTool(DeviceInfo device, int width, int height)
    {
        var (_, handler, renderer) = Scene();
        handler.device = device;
        handler.TakeScreenShot();

        Assert.Equal((width, height), (handler.width, handler.height));
        Assert.Equal((width, height), Png.ReadSize(File.ReadAllBytes(folder + "14-05-09.png")));
        Assert.Equal((width, height), renderer.LastSize);
    }

    [Fact]
    public void ACustomSizeIsKeptAsItIs()
    {
        var (_, handler, _) = Scene();
        (handler.width, handler.height) = (300, 200);
        handler.TakeScreenShot();
        Assert.Equal((300, 200), Png.ReadSize(File.ReadAllBytes(folder + "14-05-09.png")));
    }

    [Theory]
    [InlineData(14, 5, 9, "14-05-09.png")]
    [InlineData(0, 0, 0, "00-00-00.png")]
    [InlineData(23, 59, 58, "23-59-58.png")]
    [InlineData(9, 30, 0, "09-30-00.png")]
    public void TheFileIsNamedAfterTheTimeOfDay(int h, int m, int s, string name)
    {
        var (_, handler, _) = Scene();
        // Set after the handler was made, so the name must come from the clock when it is asked
        // for, not from the time of creation.
        clock.TimeOfDay = new TimeOnly(h, m, s);
        Assert.Equal(name, handler.imageName);
        handler.TakeScreenShot();
        Assert.True(File.Exists(folder + name));
    }

    [Fact]
    public void WithNoPathThePictureGoesToTheWorkingFolder()
    {
        var (_, handler, _) = Scene();
        handler.path = null;
        string previous = Environment.CurrentDirectory;
        // The working folder belongs to the whole process, so it is put back even when the shot
        // throws, and before Dispose deletes the folder.
        Environment.CurrentDirectory = folder;
        try
        {
            handler.TakeScreenShot();
        }
        finally
        {
            Environment.CurrentDirectory = previous;
        }

        Assert.Equal("14-05-09.png", handler.LastFile);
        Assert.True(File.Exists(Path.Combine(folder, "14-05-09.png")));
    }

    [Fact]
    public void AFolderNamedWithoutItsClosingSeparatorStillGetsThePictureInside()
    {
        var (_, handler, _) = Scene();
        var pictures = Path.Combine(folder, "Pictures");
        Directory.CreateDirectory(pictures);
        handler.path = pictures;
        handler.TakeScreenShot();

        Assert.Equal(Path.Combine(pictures, "14-05-09.png"), handler.LastFile);
        Assert.True(File.Exists(Path.Combine(pictures, "14-05-09.png")));
        // Joining path and name as plain text would have put the picture here, beside the folder
        // instead of in it.
        Assert.False(File.Exists(Path.Combine(folder, "Pictures14-05-09.png")));
    }

    [Fact]
    public void APictureNeverReplacesAnotherTakenAtTheSameTimeOfDay()
    {
        var (_, handler, _) = Scene();
        // Yesterday's picture at the same time, and a folder that took the next name.
        File.WriteAllText(Path.Combine(folder, "14-05-09.png"), "yesterday");
        Directory.CreateDirectory(Path.Combine(folder, "14-05-09-3.png"));

        handler.TakeScreenShot();
        var first = handler.LastFile;
        handler.TakeScreenShot();

        Assert.Equal("yesterday", File.ReadAllText(Path.Combine(folder, "14-05-09.png")));
        // The plain name is taken, so the first shot gets -2. The second finds -2 used and -3 held
        // by a folder, and goes on to -4.
        Assert.Equal(Path.Combine(folder, "14-05-09-2.png"), first);
        Assert.Equal(Path.Combine(folder, "14-05-09-4.png"), handler.LastFile);
    }

    [Fact]
    public void EveryWrittenPictureIsCountedEvenUnderTheSameName()
    {
        var (_, handler, _) = Scene();
        Assert.Equal(0, handler.Taken);
        handler.TakeScreenShot();
        handler.TakeScreenShot();
        Assert.Equal(2, handler.Taken);
        handler.width = 0;
        // The refused shot throws before it is counted, so Taken stays at 2.
        Assert.ThrowsAny<ArgumentException>(handler.TakeScreenShot);
        Assert.Equal(2, handler.Taken);
    }

    [Fact]
    public void TheKeyTakesAShotInTheNextFrameAndOtherKeysDoNot()
    {
        var (world, handler, renderer) = Scene();
        handler.KeyDown(Key.Space);
        world.Step(1 / 60f);
        Assert.Equal(0, renderer.Renders);

        // KeyDown only notes the request. The next Step takes the shot and uses the request up, so
        // the step after that draws nothing more.
        handler.KeyDown(Key.F12);
        Assert.Equal(0, renderer.Renders);
        world.Step(1 / 60f);
        Assert.Equal(1, renderer.Renders);
        world.Step(1 / 60f);
        Assert.Equal(1, renderer.Renders);
    }

    [Fact]
    public void TheCameraRendersIntoTheTextureAndIsPointedBackAtTheScreen()
    {
        var (_, handler, renderer) = Scene();
        handler.TakeScreenShot();
        Assert.Equal((1024, 1024), renderer.LastSize);
        // A null target means the screen. Left set, it would keep the camera pointed at a texture
        // that has been released.
        Assert.Null(handler.cam!.TargetTexture);
        Assert.Equal(1, renderer.Released);
    }

    [Fact]
    public void ThePictureIsTheOneReadFromTheTexture()
    {
        var (_, handler, _) = Scene();
        (handler.width, handler.height) = (4, 2);
        handler.TakeScreenShot();
        var png = File.ReadAllBytes(folder + "14-05-09.png");
        // Both sides use the same encoder, so this compares the pixels alone; the format itself is
        // covered by PngTests.
        Assert.Equal(Png.Encode(PaintingRenderer.Paint(4, 2), 4, 2), png);
    }

    [Fact]
    public void ALaterShotInTheSameSecondKeepsTheEarlier()
    {
        var (_, handler, _) = Scene();
        (handler.width, handler.height) = (64, 64);
        handler.TakeScreenShot();
        (handler.width, handler.height) = (32, 16);
        handler.TakeScreenShot();
        // The two sizes differ so that each file can be traced to its shot.
        Assert.Equal(2, Directory.GetFiles(folder).Length);
        Assert.Equal((64, 64), Png.ReadSize(File.ReadAllBytes(folder + "14-05-09.png")));
        Assert.Equal((32, 16), Png.ReadSize(File.ReadAllBytes(folder + "14-05-09-2.png")));
    }

    [Fact]
    public void WithoutACameraNothingIsWrittenAndTheGameGoesOn()
    {
        var (world, handler, renderer) = Scene(withCamera: false);
        Assert.Throws<InvalidOperationException>(handler.TakeScreenShot);
        // The same failure by key stays inside Step and is logged; the second step shows that the
        // world still runs.
        handler.KeyDown(Key.F12);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.Empty(Directory.GetFiles(folder));
        Assert.Equal(0, renderer.Renders);
        Assert.Contains(log.Entries, e => e.Message.Contains("no camera"));
    }

    [Fact]
    public void AHeadlessRunHasNoOffScreenRendererAndWritesNothing()
    {
        var (world, handler, _) = Scene(withRenderer: false);
        handler.KeyDown(Key.F12);
        world.Step(1 / 60f);
        Assert.Empty(Directory.GetFiles(folder));
        Assert.Contains(log.Entries, e => e.Message.Contains("cannot render off screen"));
    }

    [Fact]
    public void AFolderThatDoesNotExistLosesTheShotButNotTheGame()
    {
        var (world, handler, _) = Scene();
        // Neither level exists and the handler makes no folders, so the shot fails and LastFile
        // keeps its initial null.
        handler.path = Path.Combine(folder, "missing", "deeper") + Path.DirectorySeparatorChar;
        handler.KeyDown(Key.F12);
        world.Step(1 / 60f);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("screenshot not taken"));
        Assert.Null(handler.LastFile);
    }

    [Fact]
    public void ASizeBelowOnePixelIsRefusedBeforeAnythingIsDrawn()
    {
        var (_, handler, renderer) = Scene();
        handler.width = 0;
        Assert.ThrowsAny<ArgumentException>(handler.TakeScreenShot);
        // No render at all shows that the size is checked before the camera is used.
        Assert.Equal(0, renderer.Renders);
    }

    /// <summary>Paints a gradient into the texture it is asked to render, as a host would draw the view.</summary>
    private sealed class PaintingRenderer : IScreenshotRenderer
    {
        public int Renders { get; private set; }
        public int Released { get; private set; }
        public (int, int) LastSize { get; private set; }

        /// <summary>
        /// Four bytes a pixel in the order alpha, red, green, blue. It is static so that a test can
        /// compute the expected picture itself. The casts wrap on larger pictures: column 7 gives
        /// 280, stored as 24.
        /// </summary>
        public static byte[] Paint(int width, int height)
        {
            var p = new byte[width * height * 4];
            for (int i = 0; i < width * height; i++)
            {
                p[i * 4] = 255;
                p[i * 4 + 1] = (byte)(i % width * 40);
                p[i * 4 + 2] = (byte)(i / width * 90);
                p[i * 4 + 3] = 128;
            }

            return p;
        }

        public void Render(Camera cam)
        {
            // The handler has to set the camera's target before it renders; the counters move only
            // once that holds.
            var t = cam.TargetTexture ?? throw new InvalidOperationException("no target texture");
            Renders++;
            LastSize = (t.Width, t.Height);
            // The pixel array itself serves as the handle. ReadPixels casts it back, so it must be
            // called after Render and before Release.
            t.HostHandle = Paint(t.Width, t.Height);
        }

        /// <summary>
        /// Copies from the start of the array whatever x and y are; picture must have room for
        /// width * height * 4 bytes.
        /// </summary>
        public void ReadPixels(RenderTexture texture, int x, int y, int width, int height, byte[] picture) =>
            ((byte[])texture.HostHandle!).AsSpan(0, width * height * 4).CopyTo(picture);

        public byte[] EncodePng(byte[] picture, int width, int height) => Png.Encode(picture, width, height);

        public void Release(RenderTexture texture)
        {
            Released++;
            texture.HostHandle = null;
        }
    }
}
