using System.Numerics;
using Splitrun.Engine.Scene;

/// <summary>Spins the fan's turning part (its first child) about that part's own up axis.</summary>
[PictureOnly]
public sealed class TrapFan : Component
{
    public const float DegreesPerSecond = 625f;

    protected override void OnFrame() => Transform.GetChild(0).Rotate(Vector3.UnitY, DegreesPerSecond * World.DeltaTime);
}
