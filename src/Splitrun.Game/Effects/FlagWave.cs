using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Effects;

/// <summary>A flag flapping in the wind about its pole: a quick, uneven swing round where it was hung.</summary>
[PictureOnly]
public sealed class FlagWave : Component
{
    public float phase;
    public float degrees = 18f;

    private Quaternion rest;
    private float time;

    protected override void OnStart() => rest = Transform.LocalRotation;

    protected override void OnFrame()
    {
        time += World.DeltaTime;
        float a = MathF.Sin(time * 5.3f + phase) + 0.4f * MathF.Sin(time * 11.7f + 2 * phase);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f * a) * rest;
    }
}
