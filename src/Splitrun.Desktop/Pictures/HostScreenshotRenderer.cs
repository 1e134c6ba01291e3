/*
 * Draws a camera's world into a GPU texture and copies a rectangle of it back as alpha, red,
 * green, blue bytes, the order Png.Encode takes. Render has to come first: it creates the raylib
 * texture on first use and stores it in the engine texture's HostHandle, where ReadPixels finds it
 * and Release frees it. The scene renderer is asked for anew at each Render. The raylib calls need
 * the window's graphics context, so they belong on the thread that owns it.
 */
using Raylib_cs;
using Splitrun.Engine.Rendering;
using RenderTexture = Splitrun.Engine.Rendering.RenderTexture;

namespace Splitrun.Desktop.Pictures;

/// <summary>
/// Renders a camera into an off-screen raylib render texture at exactly the texture's size and reads it back
/// upright (the read-back of a render texture comes bottom row first).
/// </summary>
internal sealed class HostScreenshotRenderer(Func<Rendering.SceneRenderer?> scene) : IScreenshotRenderer
{
    // The driver refuses larger textures, and raylib still calls the refused one valid.
    public const int MaxSize = 16384;

    public void Render(Camera cam)
    {
        var target = cam.TargetTexture ?? throw new InvalidOperationException("the camera has no target texture");
        var drawing = scene() ?? throw new InvalidOperationException("the window is not open");
        // Checked before Texture allocates, because the zero-id test there would not catch a
        // refused oversized texture.
        if (target.Width > MaxSize || target.Height > MaxSize)
            throw new InvalidOperationException($"a {target.Width}x{target.Height} picture is larger than the {MaxSize} pixels the graphics driver allows");
        var rt = Texture(target);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        drawing.Draw(cam.World, cam, new Rectangle(0, 0, target.Width, target.Height));
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Fills the picture from index 0 as a tight width by height block, wherever the rectangle
    /// lies; a zero width or height copies nothing.
    /// </summary>
    public unsafe void ReadPixels(RenderTexture texture, int x, int y, int width, int height, byte[] picture)
    {
        if (texture.HostHandle is not RenderTexture2D rt) throw new InvalidOperationException("the texture was never rendered");
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > texture.Width || y + height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(width), "the rectangle is not inside the texture");
        if (picture.Length < width * height * 4) throw new ArgumentException("the picture is too small", nameof(picture));
        var image = Raylib.LoadImageFromTexture(rt.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var src = (byte*)image.Data;
            for (int row = 0; row < height; row++)
            {
                // The source steps by the whole image's width, the target by the rectangle's: in a
                // 100-pixel-wide texture with x 10, y 2 and width 20, row 1 starts at source byte
                // (3 * 100 + 10) * 4 = 1240 and target byte 80.
                int from = ((y + row) * image.Width + x) * 4, to = row * width * 4;
                for (int col = 0; col < width; col++, from += 4, to += 4)
                {
                    // A screenshot is opaque whatever blending left in the alpha channel.
                    picture[to] = 255;
                    picture[to + 1] = src[from];
                    picture[to + 2] = src[from + 1];
                    picture[to + 3] = src[from + 2];
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public byte[] EncodePng(byte[] picture, int width, int height) => Png.Encode(picture, width, height);

    public void Release(RenderTexture texture)
    {
        if (texture.HostHandle is RenderTexture2D rt) Raylib.UnloadRenderTexture(rt);
        // Cleared so that a second Release does nothing and a later Render allocates anew.
        texture.HostHandle = null;
    }

    private static RenderTexture2D Texture(RenderTexture target)
    {
        if (target.HostHandle is RenderTexture2D existing) return existing;
        var rt = Raylib.LoadRenderTexture(target.Width, target.Height);
        if (rt.Id == 0) throw new InvalidOperationException($"the graphics driver gave no {target.Width}x{target.Height} render texture");
        target.HostHandle = rt;
        return rt;
    }
}
