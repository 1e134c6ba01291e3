using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Contacts;

/// <summary>A sphere in its object's local space; its radius grows with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    internal override bool IsSphere => true;

    private protected override void ComputeWorldShape(Transform t)
    {
        WorldCenter = Vector3.Transform(Center, t.WorldMatrix);
        var s = Vector3.Abs(t.LossyScale);
        WorldRadius = MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var reach = new Vector3(WorldRadius);
        WorldMin = WorldCenter - reach;
        WorldMax = WorldCenter + reach;
    }
}
