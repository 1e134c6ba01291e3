using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Effects;

/// <summary>
/// A short puff of cloud: its balls swell outwards and upwards, then shrink away, and the puff removes
/// itself after <see cref="Lifetime"/>.
/// </summary>
public sealed class CloudPuff : Component
{
    public const float Lifetime = 0.6f;

    public float size = 1f;

    private Transform[] balls = [];
    private Vector3[] directions = [];
    private float age;

    protected override void OnCreate()
    {
        int n = Transform.ChildCount;
        balls = new Transform[n];
        directions = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            balls[i] = Transform.GetChild(i);
            directions[i] = balls[i].LocalPosition;
        }

        Pose(0);
    }

    protected override void OnFrame()
    {
        age += World.DeltaTime;
        if (age >= Lifetime)
        {
            SceneObject.Destroy();
            return;
        }

        Pose(age / Lifetime);
    }

    private void Pose(float t)
    {
        // Out fast, then slowly on; the balls grow for the first third and shrink to nothing after it.
        float reach = 1 - (1 - t) * (1 - t);
        float swell = t < 0.3f ? 0.4f + 0.6f * (t / 0.3f) : 1 - (t - 0.3f) / 0.7f;
        for (int i = 0; i < balls.Length; i++)
        {
            var d = directions[i];
            balls[i].LocalPosition = (d * (0.3f + 0.9f * reach) + new Vector3(0, 0.6f * reach, 0)) * size;
            balls[i].LocalScale = new Vector3(swell * size * (0.55f + 0.1f * (i % 3)));
        }
    }
}
