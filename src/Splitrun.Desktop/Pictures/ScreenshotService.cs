using Splitrun.Engine.Rendering;
using RenderTexture = Splitrun.Engine.Rendering.RenderTexture;

namespace Splitrun.Desktop.Pictures;

/// <summary>
/// The screenshot tool's service as the host lends it: the window's off-screen drawing, a missing folder made
/// before a picture goes into it, and each written picture told to the player on the view and in the log.
/// </summary>
internal sealed class ScreenshotService(IScreenshotRenderer drawing, ScreenshotNotice notice, Action<string> warn) : IScreenshotRenderer
{
    public void Render(Camera cam) => drawing.Render(cam);

    public void ReadPixels(RenderTexture texture, int x, int y, int width, int height, byte[] picture) =>
        drawing.ReadPixels(texture, x, y, width, height, picture);

    public byte[] EncodePng(byte[] picture, int width, int height) => drawing.EncodePng(picture, width, height);

    public void Release(RenderTexture texture) => drawing.Release(texture);

    // The player's pictures folder may not exist yet.
    public void Saving(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"screenshot folder {folder} could not be made ({e.Message})");
        }
    }

    public void Saved(string file)
    {
        notice.Show(file);
        warn($"screenshot saved to {Path.GetFullPath(file)}");
    }
}
