using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>The backdrop: a vertical gradient from the zenith colour to the horizon, with a soft sun glow.</summary>
internal static class Sky
{
    public static void Draw(Rectangle r, Color zenith, Color horizon, Color glow)
    {
        int y0 = (int)r.Y, h = (int)r.Height, x0 = (int)r.X, w = (int)r.Width;
        int split = (int)(h * 0.62f);
        Raylib.DrawRectangleGradientV(x0, y0, w, split, zenith, horizon);
        Raylib.DrawRectangle(x0, y0 + split, w, h - split, horizon);
        var c = new Vector2(r.X + r.Width * 0.78f, r.Y + r.Height * 0.14f);
        Raylib.DrawCircleGradient((int)c.X, (int)c.Y, r.Width * 0.35f, glow, new Color(glow.R, glow.G, glow.B, (byte)0));
    }
}
