using Raylib_cs;
using Splitrun.Desktop.Cli;

namespace Splitrun.Desktop.Pictures;

/// <summary>
/// Records the game view of a run as an animated GIF (<c>play --clip</c>): every fourth drawn frame of the
/// fixed-step run, so 15 pictures a second of game time, at half the view's size.
/// </summary>
internal sealed class ClipRecorder(ClipOptions clip, Action<string> warn) : IDisposable
{
    public const int FramesApart = 4;

    private FileStream? file;
    private GifWriter? gif;
    private byte[] pixels = [];
    private int drawn;
    private double lastShown;
    private bool failed;

    /// <summary>Adds the frame just drawn in <paramref name="box"/>, if the clip is due one.</summary>
    public unsafe bool Capture(double time, Rectangle box)
    {
        if (failed || time + 1e-6 < clip.From || time > clip.To + 1e-6) return false;
        if (drawn++ % FramesApart != 0) return false;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageCrop(ref image, box);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageResize(ref image, Math.Max(1, image.Width / 2), Math.Max(1, image.Height / 2));
            int bytes = image.Width * image.Height * 4;
            if (pixels.Length != bytes) pixels = new byte[bytes];
            new ReadOnlySpan<byte>(image.Data, bytes).CopyTo(pixels);
            try
            {
                if (gif is null)
                {
                    file = new FileStream(clip.File, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
                    gif = new GifWriter(file, image.Width, image.Height);
                    lastShown = time;
                }

                // Each picture shows until the next one's game time, in whole hundredths kept in step with the clock.
                int delay = (int)Math.Round((time + FramesApart / 60.0) * 100) - (int)Math.Round(lastShown * 100);
                lastShown += delay / 100.0;
                gif.Add(pixels, delay);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                warn($"clip {clip.File} could not be written ({e.Message})");
                failed = true;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        return true;
    }

    public void Dispose()
    {
        try
        {
            gif?.Dispose();
            file?.Dispose();
        }
        catch (IOException e)
        {
            warn($"clip {clip.File} could not be finished ({e.Message})");
        }

        if (gif is null && !failed) warn($"clip {clip.File} not written: the run ended before {clip.From:0.##} s");
    }
}
