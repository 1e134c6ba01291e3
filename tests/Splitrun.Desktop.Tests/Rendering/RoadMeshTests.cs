using System.Numerics;
using Splitrun.Desktop.Rendering;

namespace Splitrun.Desktop.Tests.Rendering;

/// <summary>The road ribbon: straight runs of one tile become one piece, bends keep every sample.</summary>
public class RoadMeshTests
{
    private const int TrianglesPerPiece = 12;

    private static List<RoadSample> Samples(int count, Func<float, Vector3> at)
    {
        var samples = new List<RoadSample>();
        float distance = 0;
        for (int i = 0; i < count; i++)
        {
            var p = at(i);
            if (i > 0) distance += Vector3.Distance(p, samples[^1].Position);
            var forward = Vector3.Normalize(at(i + 0.01f) - p);
            samples.Add(new RoadSample(p, Vector3.Normalize(new Vector3(forward.Z, 0, -forward.X)), distance));
        }

        return samples;
    }

    private static MeshBuilder Build(List<RoadSample> samples)
    {
        var meshes = new List<MeshBuilder>();
        RoadBuilder.Build(samples, RoadStyle.Default, meshes);
        return Assert.Single(meshes);
    }

    [Fact]
    public void AStraightRoadIsOnePieceATileAndKeepsItsTileBands()
    {
        // 30 samples a unit apart: 29 pieces of road, ten tiles of 3 (the last one short).
        var mesh = Build(Samples(30, i => new Vector3(0, 0, i)));
        // Two end caps of two triangles each.
        Assert.Equal(10 * TrianglesPerPiece + 4, mesh.TriangleCount);

        // The surface is still cut where the tile colour changes, every 3 units, and nowhere else.
        var cuts = new HashSet<float>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            if (mesh.Normals[i].Y > 0.99f) cuts.Add(mesh.Positions[i].Z);
        }

        Assert.Equal([0f, 3f, 6f, 9f, 12f, 15f, 18f, 21f, 24f, 27f, 29f], cuts.Order());
    }

    [Fact]
    public void ABendKeepsEverySampleAndARampKeepsItsSlope()
    {
        // A bend of radius 20: every sample is off the chord of its neighbours by more than the tolerance.
        var bend = Build(Samples(30, i => new Vector3(20 - 20 * MathF.Cos(i / 20f), 0, 20 * MathF.Sin(i / 20f))));
        Assert.Equal(29 * TrianglesPerPiece + 4, bend.TriangleCount);

        // Flat, then up a slope: the piece that starts the slope cannot reach back onto the flat.
        var ramp = Build(Samples(12, i => new Vector3(0, i > 5 ? (i - 5) * 0.3f : 0, i)));
        Assert.Contains(ramp.Positions, p => MathF.Abs(p.Z - 5) < 1e-3f && MathF.Abs(p.Y) < 1e-3f);
        Assert.Contains(ramp.Positions, p => MathF.Abs(p.Z - 6) < 1e-3f && MathF.Abs(p.Y - 0.3f) < 1e-3f);
    }
}
