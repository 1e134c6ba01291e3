using System.Numerics;
using Splitrun.Engine.Scene;

/// <summary>Rolls the roller about its own right axis; <see cref="y"/> rolls it the other way.</summary>
[PictureOnly]
public sealed class TrapRoll : Component
{
    public const float DegreesPerSecond = 300f;

    public bool y;

    protected override void OnFrame() => Transform.Rotate(Vector3.UnitX, (y ? -DegreesPerSecond : DegreesPerSecond) * World.DeltaTime);
}
