using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Levels;

/// <summary>Swings an axe's arm across the road like a pendulum, about the arm's own forward axis.</summary>
[PictureOnly]
public sealed class AxeSwing : Component
{
    public float amplitude = 55f;
    public float period = 1.6f;

    /// <summary>Where in its swing the arm starts, 0 to 1, so that neighbouring axes swing out of step.</summary>
    public float phase;

    private float time;

    protected override void OnCreate() => Pose();

    protected override void OnFrame()
    {
        time += World.DeltaTime;
        if (time >= period) time -= period;
        Pose();
    }

    private void Pose()
    {
        float angle = amplitude * MathF.Sin(2 * MathF.PI * (time / period + phase));
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }
}
