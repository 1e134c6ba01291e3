using System.Numerics;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Effects;

/// <summary>
/// Keeps a pool's surface alive: what floats on it drifts along and sways, bubbles swell and burst, and the
/// surface's glow breathes. Only looks move; the pool's catching cells stay put.
/// </summary>
[PictureOnly]
public sealed class SurfaceMotion : Component
{
    public Transform[] floating = [];
    public Transform[] bubbles = [];
    public Material? surface;

    /// <summary>Along-stretch drift of what floats, in units a second.</summary>
    public float drift = 0.5f;
    public float sway = 0.15f;
    public float length = 1f;

    /// <summary>Bursts a second of each bubble.</summary>
    public float bubbleRate = 0.7f;
    public float bubbleSize = 0.45f;

    /// <summary>The surface's colour at the low and the high of its glow.</summary>
    public Color dim, bright;

    private Vector3[] rest = [];
    private Vector3[] bubbleRest = [];
    private float time;

    protected override void OnStart()
    {
        rest = new Vector3[floating.Length];
        for (int i = 0; i < floating.Length; i++) rest[i] = floating[i].LocalPosition;
        bubbleRest = new Vector3[bubbles.Length];
        for (int i = 0; i < bubbles.Length; i++) bubbleRest[i] = bubbles[i].LocalPosition;
        Pose();
    }

    protected override void OnFrame()
    {
        time += World.DeltaTime;
        Pose();
    }

    private void Pose()
    {
        float span = MathF.Max(0.1f, length - 0.6f);
        for (int i = 0; i < floating.Length; i++)
        {
            var r = rest[i];
            // Drift along, coming back in at the far end, and sway across.
            float z = r.Z + span / 2 + drift * time;
            z = z - MathF.Floor(z / span) * span - span / 2;
            float x = r.X + sway * MathF.Sin(time * 1.3f + i * 2.1f);
            floating[i].LocalPosition = new Vector3(x, r.Y, z);
        }

        for (int i = 0; i < bubbles.Length; i++)
        {
            float t = time * bubbleRate + i * 0.618034f;
            t -= MathF.Floor(t);
            // Swells slowly, then bursts at once.
            float s = t < 0.85f ? bubbleSize * t / 0.85f : 0f;
            var r = bubbleRest[i];
            bubbles[i].LocalScale = new Vector3(s, s * 0.8f, s);
            bubbles[i].LocalPosition = new Vector3(r.X, r.Y + s * 0.25f, r.Z);
        }

        if (surface is null) return;
        float glow = 0.5f + 0.5f * MathF.Sin(time * 2.4f);
        surface.Color = Color.Lerp(dim, bright, glow);
    }
}
