using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.UI;

/// <summary>One textured, tinted quad of a UI mesh; corners in canvas units, UVs 0..1 with v up.</summary>
public readonly record struct UiQuad(
    Vector2 BottomLeft,
    Vector2 TopLeft,
    Vector2 TopRight,
    Vector2 BottomRight,
    Color Color,
    Vector2 UvMin,
    Vector2 UvMax);

/// <summary>A reusable buffer of quads that a graphic fills with what it wants drawn.</summary>
public sealed class UiMesh
{
    private UiQuad[] quads = new UiQuad[4];

    public int QuadCount { get; private set; }
    public int VertexCount => QuadCount * 4;
    public ReadOnlySpan<UiQuad> Quads => quads.AsSpan(0, QuadCount);
    public UiQuad this[int index] => index < QuadCount ? quads[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Empties the buffer, keeping its storage.</summary>
    public void Clear() => QuadCount = 0;

    public void AddQuad(in UiQuad quad)
    {
        if (QuadCount == quads.Length) Array.Resize(ref quads, quads.Length * 2);
        quads[QuadCount++] = quad;
    }

    /// <summary>Adds a quad from corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(ReadOnlySpan<Vector2> corners, Color color, Vector2 uvMin, Vector2 uvMax) =>
        AddQuad(new UiQuad(corners[0], corners[1], corners[2], corners[3], color, uvMin, uvMax));
}
