using System.Numerics;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// A UI quad as the renderer draws it: an upright box of <see cref="Size"/> centred on the origin, turned by
/// <see cref="AngleDegrees"/> (screen pixels, y down, positive turns clockwise on screen) and moved to
/// <see cref="Center"/>. Icons and texts are laid out in the upright box and drawn through this transform,
/// so a rect's rotation and scale reach them as they reach its corners.
/// </summary>
internal readonly record struct ScreenFrame(Vector2 Center, Vector2 Size, float AngleDegrees)
{
    /// <summary>The upright box in the frame's own pixels.</summary>
    public float Left => -Size.X / 2;
    public float Top => -Size.Y / 2;

    /// <summary>Whether the box is turned enough to need the transform (upright boxes keep pixel-snapped text).</summary>
    public bool IsTurned => MathF.Abs(AngleDegrees) > 0.01f;

    /// <summary>
    /// The frame of corners on screen in the order bottom-left, top-left, top-right, bottom-right (of the
    /// unrotated rect). A mirrored rect (negative scale) is drawn unmirrored: its box and turn are kept.
    /// </summary>
    public static ScreenFrame FromCorners(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br)
    {
        var across = br - bl;
        var down = bl - tl;
        float width = across.Length(), height = down.Length();
        float cross = across.X * down.Y - across.Y * down.X;
        if (cross < 0) across = -across;
        float angle = width > 1e-6f ? MathF.Atan2(across.Y, across.X) * 180f / MathF.PI : 0f;
        return new ScreenFrame((bl + tr) / 2, new Vector2(width, height), angle);
    }

    /// <summary>Where a point of the upright box lands on screen.</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        float a = AngleDegrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return Center + new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
    }
}
