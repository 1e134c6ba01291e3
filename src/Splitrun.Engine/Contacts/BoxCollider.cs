/*
 * Computes the world centre, axes, half extents and enclosing bounds that the base class caches
 * until the size, centre or transform changes.
 */
using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Contacts;

/// <summary>A box in its object's local space, turned by the object's world rotation and sized by its lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    internal override bool IsSphere => false;

    private protected override void ComputeWorldShape(Transform t)
    {
        WorldCenter = Vector3.Transform(Center, t.WorldMatrix);
        var r = Matrix4x4.CreateFromQuaternion(t.Rotation);
        AxisX = new Vector3(r.M11, r.M12, r.M13);
        AxisY = new Vector3(r.M21, r.M22, r.M23);
        AxisZ = new Vector3(r.M31, r.M32, r.M33);
        // Abs keeps mirrored scales from giving negative extents, which would make the clamp in
        // Overlap.BoxSphere throw.
        HalfExtents = Vector3.Abs(Size * t.LossyScale) * 0.5f;
        // Half extents (1, 1, 1) turned 45 degrees about Y reach about 1.41 along world X and Z.
        var reach = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
        WorldMin = WorldCenter - reach;
        WorldMax = WorldCenter + reach;
    }
}
