using System.Numerics;

namespace Splitrun.Engine;

/// <summary>A sphere in its object's local space; its radius grows with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    internal override bool IsSphere => true;

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        WorldCenter = Vector3.Transform(Center, t.WorldMatrix);
        var s = Vector3.Abs(t.LossyScale);
        WorldRadius = MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var reach = new Vector3(WorldRadius);
        WorldMin = WorldCenter - reach;
        WorldMax = WorldCenter + reach;
    }
}
