using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Effects;

/// <summary>
/// Flames licking up from a burning stickman: each flame flickers at its own pace; after
/// <see cref="BurnTime"/> they die down, and the fire removes itself.
/// </summary>
public sealed class FireEffect : Component
{
    public const float BurnTime = 2.5f;
    public const float DieTime = 0.5f;

    private Transform[] flames = [];
    private Vector3[] baseScales = [];
    private float age;

    protected override void OnCreate()
    {
        int n = Transform.ChildCount;
        flames = new Transform[n];
        baseScales = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            flames[i] = Transform.GetChild(i);
            baseScales[i] = flames[i].LocalScale;
        }
    }

    protected override void OnFrame()
    {
        age += World.DeltaTime;
        if (age >= BurnTime + DieTime)
        {
            SceneObject.Destroy();
            return;
        }

        float fade = age <= BurnTime ? MathF.Min(1, age / 0.15f) : 1 - (age - BurnTime) / DieTime;
        for (int i = 0; i < flames.Length; i++)
        {
            float phase = age * (11f + 3f * i) + i * 1.7f;
            float lick = 0.8f + 0.25f * MathF.Sin(phase) + 0.1f * MathF.Sin(phase * 2.3f);
            var s = baseScales[i];
            flames[i].LocalScale = new Vector3(s.X * fade, s.Y * lick * fade, s.Z * fade);
        }
    }
}
