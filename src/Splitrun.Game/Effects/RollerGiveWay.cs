using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Effects;

/// <summary>
/// A roller takes only minis: when a giant of the crowd comes to it, its drum drops into its slot in the road
/// and rises again once the giant is past, so no giant's legs are ever drawn through it. Only the look moves;
/// the roller's trigger stays where it is.
/// </summary>
[PictureOnly]
public sealed class RollerGiveWay : Component
{
    /// <summary>How far the drum drops: out of sight below the road.</summary>
    public const float Drop = 1.6f;

    private const float Speed = 9f;

    public Transform drum = null!;
    public float width;

    private float rest;
    private float sunk;

    /// <summary>How far down the drum is, from 0 (up) to 1 (out of sight).</summary>
    public float Sunk => sunk;

    protected override void OnStart() => rest = drum.LocalPosition.Y;

    protected override void OnFrame()
    {
        float wanted = GiantNear() ? 1f : 0f;
        if (sunk == wanted) return;
        sunk = wanted > sunk ? MathF.Min(wanted, sunk + Speed * World.DeltaTime) : MathF.Max(wanted, sunk - Speed * 0.4f * World.DeltaTime);
        var p = drum.LocalPosition;
        drum.LocalPosition = new Vector3(p.X, rest - Drop * sunk, p.Z);
    }

    // A giant whose stride or body reaches over the drum, in the roller's own frame (x across, z along).
    private bool GiantNear()
    {
        var crowd = PlayerController.instance;
        if (crowd is not { IsLive: true } || crowd.stickmanLevel >= 4) return false;
        var group = crowd.Group(crowd.stickmanLevel);
        if (!group.SceneObject.ActiveInHierarchy) return false;
        for (int i = 0; i < group.ChildCount; i++)
        {
            var giant = group.GetChild(i);
            if (!giant.SceneObject.ActiveSelf) continue;
            float height = CrowdTemplate.DrawnHeight * giant.LossyScale.Y;
            var local = Transform.InverseTransformPoint(giant.Position);
            // A stride reaches about a third of the height ahead and behind; the drum needs time to drop before the giant comes.
            float reach = 0.35f * height + 1.2f;
            if (local.Y > 1.5f || local.Z < -reach - 1.5f || local.Z > reach + 2f) continue;
            if (MathF.Abs(local.X) < width / 2 + 0.25f * height) return true;
        }

        return false;
    }
}
