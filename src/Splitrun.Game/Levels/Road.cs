using System.Numerics;
using Splitrun.Engine.Paths;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Levels;

/// <summary>
/// The road the crowd runs on: a strip of <see cref="width"/> along the level's path, cut into pieces of
/// about <see cref="pieceLength"/>. The renderer draws the strip from its edge points.
/// </summary>
public sealed class Road : Component
{
    /// <summary>The custom mesh name under which the renderer draws a road.</summary>
    public const string MeshName = "road";

    public SplinePath? path;
    public float width = LevelFormat.DefaultRoadWidth;
    public float pieceLength = 1f;

    private Vector3[] left = [];
    private Vector3[] right = [];

    /// <summary>Left and right edges in the world, one pair per cut, from the path's start to its end.</summary>
    public IReadOnlyList<Vector3> Left => left;
    public IReadOnlyList<Vector3> Right => right;

    protected override void OnCreate() => Rebuild();

    public void Rebuild()
    {
        if (path is null || path.Length <= 0)
        {
            left = right = [];
            return;
        }

        int pieces = Math.Max(1, (int)MathF.Ceiling(path.Length / pieceLength));
        left = new Vector3[pieces + 1];
        right = new Vector3[pieces + 1];
        float half = width / 2;
        for (int i = 0; i <= pieces; i++)
        {
            var s = path.SampleAtDistance(path.Length * i / pieces);
            left[i] = s.Position - s.Right * half;
            right[i] = s.Position + s.Right * half;
        }
    }
}
