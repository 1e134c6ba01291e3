using Raylib_cs;
using Splitrun.Desktop.Pictures;

namespace Splitrun.Desktop.Tests.Pictures;

/// <summary>
/// <c>play --clip</c>: an animated GIF of the run. The encoder's frames read back (by raylib's own GIF reader)
/// as the pictures given, close where a frame has more colours than a palette holds, exact where it has few.
/// </summary>
[Collection(OwnProcesses.Clip)]
public sealed class ClipTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-clip-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public unsafe void EveryFrameReadsBackAsThePictureGiven()
    {
        const int w = 320, h = 200;
        var random = new Random(7);
        byte[][] frames =
        [
            // A sky of thousands of colours with an orange box; the box moved (the rest shows through); few
            // colours in noise, so the codes outgrow their table and start again many times.
            Picture(w, h, (x, y) => y > 120 && x > 40 && x < 90 ? (246, 150, 24) : (40 + x / 3, 140 + y / 4, 220 - y / 5)),
            Picture(w, h, (x, y) => y > 120 && x > 60 && x < 110 ? (246, 150, 24) : (40 + x / 3, 140 + y / 4, 220 - y / 5)),
            Picture(w, h, (_, _) => random.Next(8) switch { 0 => (0, 0, 0), 1 => (255, 255, 255), 2 => (255, 0, 0), 3 => (0, 255, 0), 4 => (0, 0, 255), 5 => (9, 99, 199), 6 => (250, 200, 10), _ => (128, 128, 128) }),
        ];
        var file = Path.Combine(folder, "clip.gif");
        using (var stream = File.Create(file))
        using (var gif = new GifWriter(stream, w, h))
        {
            foreach (var f in frames) gif.Add(f, 7);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var image = Raylib.LoadImageAnim(file, out int count);
        try
        {
            Assert.Equal((3, w, h), (count, image.Width, image.Height));
            var read = new ReadOnlySpan<byte>(image.Data, w * h * 4 * count);
            for (int f = 0; f < count; f++)
            {
                int worst = 0;
                for (int i = 0; i < w * h * 4; i++)
                {
                    if (i % 4 == 3) continue;
                    worst = Math.Max(worst, Math.Abs(read[f * w * h * 4 + i] - frames[f][i]));
                }

                Assert.True(worst <= (f == 2 ? 0 : 10), $"frame {f}: a channel is off by {worst}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void APlayedRunWritesAClipOfTheSpanAtHalfTheViewsSize()
    {
        var file = Path.Combine(folder, "play.gif");
        var solution = Path.Combine(LevelFolder.ShippedDirectory(), "solutions", "level-3.txt");
        var r = SplitrunProcess.Run(folder, [
            "play", "--size", "270x480", "--fps", "0", "--input", solution, "--frames", "300", "--clip", file, "--clip-span", "2:4",
        ], timeoutSeconds: 300);
        Assert.True(r.ExitCode == 0, r.Stderr);

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var image = Raylib.LoadImageAnim(file, out int count);
        try
        {
            // Two seconds at 15 pictures a second.
            Assert.Equal((135, 240), (image.Width, image.Height));
            Assert.InRange(count, 29, 31);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        var bad = SplitrunProcess.Run(folder, ["play", "--clip-span", "3:1", "--clip", file]);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--clip-span", bad.Stderr);
    }

    private static byte[] Picture(int w, int h, Func<int, int, (int R, int G, int B)> colour)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = colour(x, y);
                int i = (y * w + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)r, (byte)g, (byte)b, 255);
            }
        }

        return rgba;
    }
}
