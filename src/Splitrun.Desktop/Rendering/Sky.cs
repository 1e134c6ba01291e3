using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// The backdrop: the zenith colour fading into the horizon colour at the horizon's height, a soft sun glow,
/// and the edge darkening. All of it is worked out at the corners of a grid on the screen and drawn as one
/// opaque layer: the software renderer then writes each pixel once, instead of once per layer blended over it.
/// </summary>
internal static class Sky
{
    private const int Columns = 12, RowsPerHeight = 20;

    /// <param name="horizonY">Where the horizon lies on screen, in pixels; the sea's far edge fades into it there.</param>
    /// <param name="vignette">The edge darkening's colour and strength (see <see cref="LitShader.VignetteCode"/>).</param>
    public static void Draw(Rectangle r, Color zenith, Color horizon, Color glow, float horizonY, Vector4 vignette)
    {
        float top = MathF.Floor(r.Y), bottom = MathF.Floor(r.Y + r.Height);
        var look = new Look(r, zenith, horizon, glow, horizonY, vignette);
        // Below the horizon the sea covers the picture; a band is left for the haze past the sea's far edge.
        float end = MathF.Min(bottom, look.Horizon + MathF.Floor(r.Height * 0.06f));
        if (end <= top) return;

        // Rows at even steps, and at each place the colour ramp bends, so the ramp between rows is exact.
        Span<float> rows = stackalloc float[RowsPerHeight + 5];
        Span<float> bends = [look.FadeTop, look.Horizon];
        float step = r.Height / RowsPerHeight;
        int count = 0, bend = 0;
        rows[count++] = top;
        for (int k = 1; ; k++)
        {
            float next = MathF.Min(top + k * step, end);
            for (; bend < bends.Length && bends[bend] < next; bend++)
            {
                if (bends[bend] > rows[count - 1]) rows[count++] = bends[bend];
            }

            if (next > rows[count - 1]) rows[count++] = next;
            if (next >= end) break;
        }

        // Each corner's colour once, a row at a time: the quads above and below a row share it.
        Span<float> xs = stackalloc float[Columns + 1];
        Span<Color> upper = stackalloc Color[Columns + 1], lower = stackalloc Color[Columns + 1];
        for (int c = 0; c <= Columns; c++) xs[c] = r.X + r.Width * c / Columns;
        look.Row(rows[0], xs, upper);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 1 < count; i++)
        {
            float y0 = rows[i], y1 = rows[i + 1];
            look.Row(y1, xs, lower);
            for (int c = 0; c < Columns; c++)
            {
                Corner(upper[c], xs[c], y0);
                Corner(lower[c], xs[c], y1);
                Corner(lower[c + 1], xs[c + 1], y1);
                Corner(upper[c + 1], xs[c + 1], y0);
            }

            lower.CopyTo(upper);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static void Corner(Color c, float x, float y)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, 255);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>The screen height of the horizon for a view, in the rectangle (may lie outside it).</summary>
    public static float HorizonY(in ViewCamera view, Rectangle r) => r.Y + r.Height / 2 * (1 - view.HorizonNdc);

    /// <summary>The backdrop's colour at any point of the screen, 0 to 255 a channel.</summary>
    internal readonly struct Look
    {
        private readonly Rectangle r;
        private readonly Vector3 zenith, horizon, glow, shade;
        private readonly float glowAlpha, shadeStrength, radius;
        private readonly Vector2 sun;
        private readonly bool sunShows;

        public Look(Rectangle r, Color zenith, Color horizon, Color glow, float horizonY, Vector4 vignette)
        {
            this.r = r;
            this.zenith = new Vector3(zenith.R, zenith.G, zenith.B);
            this.horizon = new Vector3(horizon.R, horizon.G, horizon.B);
            this.glow = new Vector3(glow.R, glow.G, glow.B);
            glowAlpha = glow.A / 255f;
            shade = new Vector3(vignette.X, vignette.Y, vignette.Z) * 255f;
            shadeStrength = vignette.W;
            float top = MathF.Floor(r.Y), bottom = MathF.Floor(r.Y + r.Height);
            Horizon = Math.Clamp(MathF.Floor(horizonY), top, bottom);
            FadeTop = MathF.Max(top, Horizon - MathF.Floor(r.Height * 0.55f));
            radius = r.Width * 0.35f;
            sun = new Vector2(MathF.Floor(r.X + r.Width * 0.78f), MathF.Floor(MathF.Min(Horizon - r.Height * 0.08f, r.Y + r.Height * 0.14f)));
            sunShows = sun.Y + radius * 0.5f > top;
        }

        /// <summary>Where the fade from the zenith colour starts, and where it ends (the horizon), in pixels.</summary>
        public float FadeTop { get; }
        public float Horizon { get; }

        /// <summary>The colours along a row of the screen at the given points.</summary>
        public void Row(float y, ReadOnlySpan<float> xs, Span<Color> into)
        {
            for (int i = 0; i < xs.Length; i++)
            {
                var c = At(xs[i], y);
                into[i] = new Color((byte)(c.X + 0.5f), (byte)(c.Y + 0.5f), (byte)(c.Z + 0.5f), (byte)255);
            }
        }

        public Vector3 At(float x, float y)
        {
            var c = y >= Horizon ? horizon
                : y <= FadeTop ? zenith
                : Vector3.Lerp(zenith, horizon, (y - FadeTop) / (Horizon - FadeTop));
            if (sunShows)
            {
                float a = glowAlpha * MathF.Max(0f, 1f - Vector2.Distance(new Vector2(x, y), sun) / radius);
                c = Vector3.Lerp(c, glow, a);
            }

            if (shadeStrength > 0)
            {
                float dx = (x - r.X) / r.Width * 2 - 1, dy = (y - r.Y) / r.Height * 2 - 1;
                float t = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) * 0.70710678f - 0.42f) / 0.58f, 0f, 1f);
                c = Vector3.Lerp(c, shade, t * t * (3 - 2 * t) * shadeStrength);
            }

            return c;
        }
    }
}
