using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// Clears the window's colour, depth and stencil at the start of a frame. raylib clears colour and depth
/// only, and the window's depth buffer shares its words with the stencil: keeping the stencil bits makes the
/// software renderer read and write every word one at a time, a fifth of the processor time of a frame with
/// one mini. Nothing draws with the stencil, so clearing it too turns that into a plain fill. Where OpenGL's
/// own entry cannot be found, raylib's clear is used.
/// </summary>
internal static class FrameClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    public static void Clear(Color color)
    {
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        if (!Gl.Clear(ColorBit | DepthBit | StencilBit)) Raylib.ClearBackground(color);
    }

    /// <summary>
    /// Clears the window around a box that something opaque will cover, drawn without the depth test (the
    /// software renderer fills every pixel it clears: a cleared 2 MP window costs it as much as drawing it).
    /// </summary>
    public static void Outside(Rectangle box, (int Width, int Height) window, Color color)
    {
        int left = (int)box.X, top = (int)box.Y, right = (int)(box.X + box.Width), bottom = (int)(box.Y + box.Height);
        Span<Rectangle> bars =
        [
            new(0, 0, window.Width, top), new(0, bottom, window.Width, window.Height - bottom),
            new(0, top, left, bottom - top), new(right, top, window.Width - right, bottom - top),
        ];
        foreach (var bar in bars)
        {
            if (bar.Width <= 0 || bar.Height <= 0) continue;
            Raylib.BeginScissorMode((int)bar.X, (int)bar.Y, (int)bar.Width, (int)bar.Height);
            Clear(color);
            Raylib.EndScissorMode();
        }
    }
}
