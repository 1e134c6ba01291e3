using System.Numerics;
using Splitrun.Engine.Paths;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Levels;

/// <summary>A level's path as the crowd will travel it, for checking: its arc length and how straight it runs.</summary>
public sealed class LevelPath
{
    private const float SampleStep = 0.5f;

    private readonly SplinePath spline;

    public LevelPath(IReadOnlyList<Vector3> points)
    {
        var world = new World();
        spline = world.CreateObject("measure").AddComponent<SplinePath>();
        spline.SetPoints(points);
    }

    public float Length => spline.Length;

    public static float Measure(IReadOnlyList<Vector3> points) => new LevelPath(points).Length;

    public PathSample At(float distance) => spline.SampleAtDistance(distance);

    /// <summary>
    /// How far the path between <paramref name="from"/> and <paramref name="to"/> strays from the straight line
    /// that starts at <paramref name="from"/> along <paramref name="direction"/> (the chord when none is given).
    /// </summary>
    public float Stray(float from, float to, Vector3? direction = null)
    {
        var start = At(from).Position;
        var along = direction ?? At(to).Position - start;
        if (along.LengthSquared() < 1e-8f) return 0;
        along = Vector3.Normalize(along);
        float worst = 0;
        for (float d = from; ; d += SampleStep)
        {
            float at = MathF.Min(d, to);
            var offset = At(at).Position - start;
            var off = offset - along * Vector3.Dot(offset, along);
            worst = MathF.Max(worst, off.Length());
            if (at >= to) break;
        }

        return worst;
    }
}
