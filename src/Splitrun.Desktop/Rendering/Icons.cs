/*
 * Turns an icon name into a few raylib shapes, so a picture scales to any box without image files.
 * Draw finds the box's centre and half its shorter side, then either draws the shapes in place or
 * hands both to a private method per picture, whose offsets are fractions of that half side. Line,
 * Triangle and RoundedOutline are the shared building blocks beneath them. No state is kept
 * between calls, so IconCache can run the same drawing on the screen or into a texture of its own.
 */
using System.Numerics;
using Raylib_cs;
using Splitrun.Game.Scene;
using Color = Raylib_cs.Color;

namespace Splitrun.Desktop.Rendering;

/// <summary>Draws the UI's pictures by name (see <see cref="SpriteNames"/>) from shapes, tinted; no image files.</summary>
internal static class Icons
{
    /// <summary>
    /// Must name the same pictures as the switch in Draw. IconCache asks here first and ignores
    /// Draw's result when it fills a texture, so a name listed here without a case would be cached
    /// as an empty picture and reported as drawn.
    /// </summary>
    public static bool Knows(string name) => name is SpriteNames.Coin or SpriteNames.Gear or SpriteNames.SoundOn or SpriteNames.SoundOff
        or SpriteNames.VibrationOn or SpriteNames.VibrationOff or SpriteNames.Hand or SpriteNames.ArrowLeft or SpriteNames.ArrowRight
        or SpriteNames.RoundedPanel or SpriteNames.Circle or SpriteNames.Restart;

    /// <summary>Draws the picture fitted into the rectangle (screen pixels); false for a name it does not know.</summary>
    public static bool Draw(string name, Rectangle r, Color tint, float cornerRadius = 0)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Half the shorter side is the unit for the shapes: a 60 by 40 box gives 20, and the
        // picture sits centred with the spare width left empty. Only the rounded panel fills the
        // whole rectangle.
        float s = MathF.Min(r.Width, r.Height) / 2;
        switch (name)
        {
            case SpriteNames.Coin:
                Coin(c, s, tint);
                return true;
            case SpriteNames.Gear:
                Gear(c, s, tint);
                return true;
            case SpriteNames.SoundOn:
                Speaker(c, s, tint);
                // Angles run clockwise from the right because y points down, so -45 to 45 opens
                // the wave away from the speaker.
                Raylib.DrawRing(c + new Vector2(s * 0.12f, 0), s * 0.38f, s * 0.5f, -45, 45, 16, tint);
                Raylib.DrawRing(c + new Vector2(s * 0.12f, 0), s * 0.64f, s * 0.76f, -50, 50, 20, tint);
                return true;
            case SpriteNames.SoundOff:
                Speaker(c, s, tint);
                Cross(c + new Vector2(s * 0.55f, 0), s * 0.28f, s * 0.13f, tint);
                return true;
            case SpriteNames.VibrationOn:
                Phone(c, s, tint);
                Buzz(c + new Vector2(-s * 0.72f, 0), s, tint);
                Buzz(c + new Vector2(s * 0.72f, 0), s, tint);
                return true;
            case SpriteNames.VibrationOff:
                Phone(c, s, tint);
                Line(c + new Vector2(-s * 0.75f, s * 0.75f), c + new Vector2(s * 0.75f, -s * 0.75f), s * 0.14f, tint);
                return true;
            case SpriteNames.Hand:
                Hand(c, s, tint);
                return true;
            case SpriteNames.ArrowLeft:
                Arrow(c, s, -1, tint);
                return true;
            case SpriteNames.ArrowRight:
                Arrow(c, s, 1, tint);
                return true;
            case SpriteNames.RoundedPanel:
                // Only this picture uses cornerRadius, in pixels; zero or less falls back to a
                // fifth of the shorter side.
                float radius = cornerRadius > 0 ? cornerRadius : MathF.Min(r.Width, r.Height) * 0.2f;
                // raylib wants the radius as a share of half the shorter side: radius 10 on a 100
                // by 40 panel gives 20 / 40 = 0.5. The floor of 1 avoids dividing by zero on an
                // empty box, and the clamp turns too large a radius into fully round ends.
                float roundness = Math.Clamp(2 * radius / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0f, 1f);
                Raylib.DrawRectangleRounded(r, roundness, 10, tint);
                return true;
            case SpriteNames.Circle:
                Raylib.DrawCircleV(c, s, tint);
                return true;
            case SpriteNames.Restart:
                // The sweep from 200 to 470 covers 270 degrees and leaves the quarter from 110 to
                // 200, at the lower left, open.
                Raylib.DrawRing(c, s * 0.5f, s * 0.72f, 200, 470, 36, tint);
                // 0.61 is the middle of the ring's 0.5 to 0.72 band, which centres the arrowhead
                // on the stroke where the arc begins.
                var tip = c + Polar(200, s * 0.61f);
                Triangle(tip + new Vector2(-s * 0.34f, s * 0.02f), tip + new Vector2(s * 0.3f, s * 0.05f), tip + new Vector2(0, -s * 0.34f), tint);
                return true;
            default:
                return false;
        }
    }

    private static void Coin(Vector2 c, float s, Color tint)
    {
        // Painted back to front: this darker disc, set slightly lower, shows only as a rim under
        // the face. The coin's own colours are multiplied by the tint, so a white tint leaves them
        // as written and the tint's alpha fades every layer.
        Raylib.DrawCircleV(c + new Vector2(0, s * 0.08f), s * 0.95f, Mul(new Color(196, 120, 10, 255), tint));
        Raylib.DrawCircleV(c, s * 0.95f, Mul(new Color(255, 196, 36, 255), tint));
        Raylib.DrawRing(c, s * 0.62f, s * 0.74f, 0, 360, 32, Mul(new Color(232, 150, 16, 255), tint));
        Raylib.DrawCircleV(c, s * 0.62f, Mul(new Color(255, 214, 70, 255), tint));
        // An embossed bar across the middle and a glint.
        Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.14f, c.Y - s * 0.38f, s * 0.28f, s * 0.76f), 0.6f, 6, Mul(new Color(236, 160, 20, 255), tint));
        Raylib.DrawCircleSector(c, s * 0.86f, 200, 250, 10, Mul(new Color(255, 240, 180, 150), tint));
    }

    private static void Gear(Vector2 c, float s, Color tint)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            // The rectangle turns about its own middle, so each tooth reaches from 0.52 to 0.88 of
            // the half side: its inner part is sunk in the ring and 0.18 sticks out.
            var p = c + Polar(a, s * 0.7f);
            Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, s * 0.36f, s * 0.32f), new Vector2(s * 0.18f, s * 0.16f), a, tint);
        }

        // A ring instead of a disc keeps the hub open, so the background shows through.
        Raylib.DrawRing(c, s * 0.26f, s * 0.7f, 0, 360, 32, tint);
    }

    private static void Speaker(Vector2 c, float s, Color tint)
    {
        // Shifted left to leave the right half free for the waves or the cross.
        var o = c + new Vector2(-s * 0.28f, 0);
        Raylib.DrawRectangleRec(new Rectangle(o.X - s * 0.42f, o.Y - s * 0.22f, s * 0.3f, s * 0.44f), tint);
        // Two triangles make the cone, a quad widening from 0.22 to 0.6 either side of the axis.
        Triangle(o + new Vector2(-s * 0.14f, -s * 0.22f), o + new Vector2(-s * 0.14f, s * 0.22f), o + new Vector2(s * 0.3f, s * 0.6f), tint);
        Triangle(o + new Vector2(-s * 0.14f, -s * 0.22f), o + new Vector2(s * 0.3f, s * 0.6f), o + new Vector2(s * 0.3f, -s * 0.6f), tint);
    }

    private static void Cross(Vector2 c, float half, float thick, Color tint)
    {
        Line(c + new Vector2(-half, -half), c + new Vector2(half, half), thick, tint);
        Line(c + new Vector2(-half, half), c + new Vector2(half, -half), thick, tint);
    }

    private static void Phone(Vector2 c, float s, Color tint)
    {
        var body = new Rectangle(c.X - s * 0.34f, c.Y - s * 0.62f, s * 0.68f, s * 1.24f);
        RoundedOutline(body, 0.35f, 8, s * 0.12f, tint);
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.1f, c.Y + s * 0.4f, s * 0.2f, s * 0.07f), tint);
    }

    private static void Buzz(Vector2 c, float s, Color tint)
    {
        float h = s * 0.16f, w = s * 0.09f, t = s * 0.07f;
        Line(c + new Vector2(0, -h * 2), c + new Vector2(w, -h), t, tint);
        Line(c + new Vector2(w, -h), c + new Vector2(-w, h), t, tint);
        Line(c + new Vector2(-w, h), c + new Vector2(0, h * 2), t, tint);
    }

    // A pointing hand, index finger up, with a dark outline so it reads over the road.
    private static void Hand(Vector2 c, float s, Color tint)
    {
        var outline = new Color((byte)40, (byte)40, (byte)60, tint.A);
        // All three outline parts go down before any fill; outlining part by part would leave dark
        // seams where finger, palm and thumb overlap.
        for (int pass = 0; pass < 2; pass++)
        {
            float g = pass == 0 ? s * 0.07f : 0f;
            var col = pass == 0 ? outline : tint;
            Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.16f - g, c.Y - s * 0.9f - g, s * 0.3f + 2 * g, s * 0.95f + 2 * g), 1f, 8, col);
            Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.2f - g, c.Y - s * 0.15f - g, s * 0.78f + 2 * g, s * 0.95f + 2 * g), 0.45f, 8, col);
            Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.55f - g, c.Y - s * 0.05f - g, s * 0.45f + 2 * g, s * 0.24f + 2 * g), 1f, 8, col);
        }

        var crease = new Color((byte)200, (byte)200, (byte)215, tint.A);
        Line(c + new Vector2(s * 0.14f, -s * 0.1f), c + new Vector2(s * 0.14f, s * 0.2f), s * 0.04f, crease);
        Line(c + new Vector2(s * 0.36f, -s * 0.1f), c + new Vector2(s * 0.36f, s * 0.2f), s * 0.04f, crease);
    }

    private static void Arrow(Vector2 c, float s, int direction, Color tint)
    {
        float d = direction;
        // The shaft starts at its left edge in both directions: -0.75 to -0.05 pointing right,
        // 0.05 to 0.75 pointing left, so it always ends at the base of the head.
        Raylib.DrawRectangleRec(new Rectangle(c.X - (d > 0 ? s * 0.75f : -s * 0.05f), c.Y - s * 0.17f, s * 0.7f, s * 0.34f), tint);
        Triangle(c + new Vector2(d * s * 0.85f, 0), c + new Vector2(-d * s * 0.05f, -s * 0.55f), c + new Vector2(-d * s * 0.05f, s * 0.55f), tint);
    }

    /// <summary>
    /// A thick line as a turned rectangle: raylib's own thick lines are triangle strips, a draw call of their
    /// own between the quads everything else here is made of.
    /// </summary>
    public static void Line(Vector2 a, Vector2 b, float thick, Color color)
    {
        var d = b - a;
        float length = d.Length();
        // Points this close give no usable direction, so nothing is drawn.
        if (length < 1e-4f) return;
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        // The pivot is the middle of the rectangle's short edge, placed on a, so the thickness
        // spreads evenly to both sides. From (0, 0) to (0, 10) this is a 10 long bar turned by 90
        // degrees.
        Raylib.DrawRectanglePro(new Rectangle(a.X, a.Y, length, thick), new Vector2(0, thick / 2), angle, color);
    }

    /// <summary>
    /// The outline of a rounded rectangle, <paramref name="thick"/> wide outside its edge, of quads: straight
    /// sides and a quarter ring round each corner.
    /// </summary>
    public static void RoundedOutline(Rectangle r, float roundness, int segments, float thick, Color color)
    {
        // Roundness has raylib's meaning, 0 to 1; above 1 the straight sides would get negative
        // lengths. A 68 by 124 body at 0.35 has a radius of 11.9.
        float radius = MathF.Min(r.Width, r.Height) * roundness / 2, outer = radius + thick;
        float right = r.X + r.Width, bottom = r.Y + r.Height;
        Raylib.DrawRectangleRec(new Rectangle(r.X + radius, r.Y - thick, r.Width - 2 * radius, thick), color);
        Raylib.DrawRectangleRec(new Rectangle(r.X + radius, bottom, r.Width - 2 * radius, thick), color);
        Raylib.DrawRectangleRec(new Rectangle(r.X - thick, r.Y + radius, thick, r.Height - 2 * radius), color);
        Raylib.DrawRectangleRec(new Rectangle(right, r.Y + radius, thick, r.Height - 2 * radius), color);
        Raylib.DrawRing(new Vector2(r.X + radius, r.Y + radius), radius, outer, 180, 270, segments, color);
        Raylib.DrawRing(new Vector2(right - radius, r.Y + radius), radius, outer, 270, 360, segments, color);
        Raylib.DrawRing(new Vector2(right - radius, bottom - radius), radius, outer, 0, 90, segments, color);
        Raylib.DrawRing(new Vector2(r.X + radius, bottom - radius), radius, outer, 90, 180, segments, color);
    }

    /// <summary>A filled triangle in either winding (raylib draws only one).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // With y pointing down, a positive cross product means clockwise on screen, while raylib
        // expects counter-clockwise. (0, 0), (1, 0), (0, 1) gives 1, so the last two corners are
        // swapped.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }

    private static Vector2 Polar(float degrees, float radius)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    /// <summary>
    /// Multiplies channel by channel with 255 as one, rounding down: 196 times 128 gives 98. The
    /// product is worked out as int and cannot exceed 255 after the division, so the cast loses
    /// nothing.
    /// </summary>
    public static Color Mul(Color a, Color b) => new(
        (byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
