using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>The backdrop: the zenith colour fading into the horizon colour at the horizon's height, a soft sun glow.</summary>
internal static class Sky
{
    /// <param name="horizonY">Where the horizon lies on screen, in pixels; the sea's far edge fades into it there.</param>
    public static void Draw(Rectangle r, Color zenith, Color horizon, Color glow, float horizonY)
    {
        int x0 = (int)r.X, w = (int)r.Width, top = (int)r.Y, bottom = (int)(r.Y + r.Height);
        int h = Math.Clamp((int)horizonY, top, bottom);
        int fadeTop = Math.Max(top, h - (int)(r.Height * 0.55f));
        if (fadeTop > top) Raylib.DrawRectangle(x0, top, w, fadeTop - top, zenith);
        if (h > fadeTop)
        {
            // Blend the zenith part the way the fade would have been, had it reached the window's top.
            Raylib.DrawRectangleGradientV(x0, fadeTop, w, h - fadeTop, zenith, horizon);
        }

        // Below the horizon the sea covers the picture; a band is left for the haze past the sea's far edge.
        int band = Math.Min(bottom, h + (int)(r.Height * 0.06f));
        if (band > h) Raylib.DrawRectangle(x0, h, w, band - h, horizon);
        float radius = r.Width * 0.35f;
        var c = new Vector2(r.X + r.Width * 0.78f, MathF.Min(h - r.Height * 0.08f, r.Y + r.Height * 0.14f));
        if (c.Y + radius * 0.5f > top) Raylib.DrawCircleGradient((int)c.X, (int)c.Y, radius, glow, new Color(glow.R, glow.G, glow.B, (byte)0));
    }

    /// <summary>The screen height of the horizon for a view, in the rectangle (may lie outside it).</summary>
    public static float HorizonY(in ViewCamera view, Rectangle r)
    {
        var forward = view.Forward;
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float half = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        return r.Y + r.Height / 2 * (1 - MathF.Tan(pitch) / half);
    }
}
