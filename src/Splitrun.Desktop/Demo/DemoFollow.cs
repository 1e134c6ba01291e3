/*
 * Recomputes the camera's pose in each late step from the target's position and rotation, so the
 * view swings round as the target turns.
 */
using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Desktop.Demo;

/// <summary>Keeps the camera behind and above its target, looking down at it.</summary>
internal sealed class DemoFollow : Component
{
    public Transform? Target { get; set; }
    public Vector3 Offset { get; set; } = new(0, 9f, -10f);

    protected override void OnLate()
    {
        if (Target is null) return;
        var rotation = Target.Rotation;
        Transform.Position = Target.Position + Vector3.Transform(Offset, rotation);
        // With an unturned target at the origin, the camera sits at (0, 9, -10) and look is (0,
        // -9, 16).
        var look = Target.Position + Vector3.Transform(new Vector3(0, 0, 6f), rotation) - Transform.Position;
        Transform.Rotation = Euler.LookRotation(look, Vector3.UnitY);
    }
}
