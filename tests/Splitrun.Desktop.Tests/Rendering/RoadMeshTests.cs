using System.Numerics;
using Splitrun.Desktop.Rendering;

namespace Splitrun.Desktop.Tests.Rendering;

/// <summary>
/// The road ribbon: straight runs of one tile become one piece, bends keep every sample, the surface has
/// lanes across, and the road comes in stretches the renderer can skip.
/// </summary>
public class RoadMeshTests
{
    // Six lanes of surface, two edge stripes, two sides and the underside, two triangles each.
    private const int TrianglesPerPiece = 22;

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

    private static List<MeshBuilder> BuildAll(List<RoadSample> samples)
    {
        var meshes = new List<MeshBuilder>();
        RoadBuilder.Build(samples, RoadStyle.Default, meshes);
        return meshes;
    }

    [Fact]
    public void AStraightRoadIsOnePieceATileAndKeepsItsTileBands()
    {
        // 30 samples a unit apart: 29 pieces of road, ten tiles of 3 (the last one short).
        var meshes = BuildAll(Samples(30, i => new Vector3(0, 0, i)));
        // Two end caps of two triangles each.
        Assert.Equal(10 * TrianglesPerPiece + 4, meshes.Sum(m => m.TriangleCount));

        // The surface is still cut where the tile colour changes, every 3 units, and nowhere else.
        var cuts = new HashSet<float>();
        foreach (var mesh in meshes)
        {
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                if (mesh.Normals[i].Y > 0.99f) cuts.Add(mesh.Positions[i].Z);
            }
        }

        Assert.Equal([0f, 3f, 6f, 9f, 12f, 15f, 18f, 21f, 24f, 27f, 29f], cuts.Order());
    }

    [Fact]
    public void ABendKeepsEverySampleAndARampKeepsItsSlope()
    {
        // A bend of radius 20: every sample is off the chord of its neighbours by more than the tolerance.
        var bend = BuildAll(Samples(30, i => new Vector3(20 - 20 * MathF.Cos(i / 20f), 0, 20 * MathF.Sin(i / 20f))));
        Assert.Equal(29 * TrianglesPerPiece + 4, bend.Sum(m => m.TriangleCount));

        // Flat, then up a slope: the piece that starts the slope cannot reach back onto the flat.
        var ramp = Build(Samples(12, i => new Vector3(0, i > 5 ? (i - 5) * 0.3f : 0, i)));
        Assert.Contains(ramp.Positions, p => MathF.Abs(p.Z - 5) < 1e-3f && MathF.Abs(p.Y) < 1e-3f);
        Assert.Contains(ramp.Positions, p => MathF.Abs(p.Z - 6) < 1e-3f && MathF.Abs(p.Y - 0.3f) < 1e-3f);
    }

    [Fact]
    public void TheSurfaceHasLanesAcrossItsWidth()
    {
        // Across the top at one end: both edge stripes' outer and inner edges, and the lanes between them.
        var mesh = Build(Samples(4, i => new Vector3(0, 0, i)));
        var across = mesh.Positions.Where(p => p.Z == 0 && p.Y == 0).Select(p => MathF.Round(p.X, 3)).Distinct().Order().ToArray();
        Assert.Equal(9, across.Length);
        var gaps = across.Zip(across.Skip(1), (a, b) => b - a).Skip(1).SkipLast(1).ToArray();
        Assert.All(gaps, g => Assert.Equal(gaps[0], g, 3));
        Assert.True(gaps[0] <= 1f, $"lanes {gaps[0]} wide");
    }

    [Fact]
    public void ALongRoadComesInStretchesThatMeetEndToEnd()
    {
        var meshes = BuildAll(Samples(100, i => new Vector3(0, 0, i)));
        Assert.Equal(6, meshes.Count);
        float end = 0;
        foreach (var mesh in meshes)
        {
            float first = mesh.Positions.Min(p => p.Z), last = mesh.Positions.Max(p => p.Z);
            Assert.Equal(end, first, 3);
            // A stretch ends at the first tile edge past its length.
            Assert.InRange(last - first, 1f, RoadBuilder.ChunkLength + 3f);
            end = last;
        }

        Assert.Equal(99f, end, 3);
    }
}
