using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Effects;

/// <summary>Rides a swell: up and down a little and rocking, around where it was placed.</summary>
[PictureOnly]
public sealed class Bob : Component
{
    public float phase;
    public float height = 0.25f;
    public float period = 2.2f;

    private Vector3 rest;
    private float time;

    protected override void OnStart() => rest = Transform.LocalPosition;

    protected override void OnFrame()
    {
        time += World.DeltaTime;
        float a = 2 * MathF.PI * time / period + phase;
        Transform.LocalPosition = rest + new Vector3(0, height * MathF.Sin(a), 0);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.12f * MathF.Sin(a * 0.7f));
    }
}
