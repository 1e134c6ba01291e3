/*
 * Keeps the corners as given, without ordering them, so a box whose Min exceeds Max on an axis
 * contains no point.
 */
using System.Numerics;

namespace Splitrun.Engine.Contacts;

/// <summary>An axis-aligned box in world space; touching faces count as overlapping.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>
    /// X spans 0..1 and 1..2 meet at 1; a gap on one axis is enough to separate.
    /// </summary>
    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X &&
        Min.Y <= other.Max.Y && other.Min.Y <= Max.Y &&
        Min.Z <= other.Max.Z && other.Min.Z <= Max.Z;
}
