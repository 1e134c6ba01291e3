using System.Numerics;
using Splitrun.Engine;

namespace Splitrun.Game;

/// <summary>Measures a level's path the way the crowd will travel it: the arc length of the spline through its points.</summary>
public static class LevelPath
{
    public static float Measure(IReadOnlyList<Vector3> points)
    {
        var world = new World();
        var path = world.CreateObject("measure").AddComponent<SplinePath>();
        path.SetPoints(points);
        return path.Length;
    }
}
