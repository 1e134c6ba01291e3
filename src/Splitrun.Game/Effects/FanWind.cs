using System.Numerics;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Effects;

/// <summary>
/// The air a fan blows up, made visible: rings rise from the blades, widening and fading as they go, one after
/// another, so the lift it gives reads before the crowd is on it. Only looks move.
/// </summary>
[PictureOnly]
public sealed class FanWind : Component
{
    public Transform[] rings = [];

    /// <summary>How high the rings rise, and how long one takes to get there.</summary>
    public float height = 4f;
    public float period = 1.2f;

    /// <summary>The rings' width at the blades and how much wider they are at the top.</summary>
    public float width = 2f;
    public float spread = 0.5f;

    public float opacity = 0.7f;

    private Material[] looks = [];
    private float time;

    /// <summary>How far up ring <paramref name="i"/> is now, from 0 (at the blades) to 1 (at the top).</summary>
    public float Rise(int i) => Frac(time / period + (float)i / Math.Max(1, rings.Length));

    protected override void OnStart()
    {
        looks = new Material[rings.Length];
        for (int i = 0; i < rings.Length; i++) looks[i] = rings[i].SceneObject.GetComponent<MeshRenderer>()!.Material;
        Pose();
    }

    protected override void OnFrame()
    {
        time += World.DeltaTime;
        // Kept short of its range so a long run does not lose the float's precision.
        if (time > 1000 * period) time -= 1000 * period;
        Pose();
    }

    private void Pose()
    {
        for (int i = 0; i < rings.Length; i++)
        {
            float f = Rise(i);
            float w = width * (1 + spread * f);
            rings[i].LocalPosition = new Vector3(0, 0.3f + height * f, 0);
            rings[i].LocalScale = new Vector3(w, w * 0.6f, w);
            // In quickly at the blades, out slowly towards the top.
            float a = opacity * MathF.Min(1, f * 6) * (1 - f);
            looks[i].Color = looks[i].Color with { A = a };
        }
    }

    private static float Frac(float v) => v - MathF.Floor(v);
}
