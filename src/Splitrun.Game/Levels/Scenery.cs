using System.Numerics;
using Splitrun.Engine.Paths;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Game.Effects;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Levels;

/// <summary>
/// What the road passes: little islands and bobbing buoys on the sea below it, and clouds drifting beside
/// it. A few primitive shapes a stretch, placed by a fixed sequence, so every run of a level looks the same.
/// </summary>
public static class Scenery
{
    /// <summary>Path length between one piece of scenery and the next.</summary>
    public const float Spacing = 34f;

    /// <summary>How far below the lowest road the sea lies (where the renderer lays it).</summary>
    public const float SeaDepth = 9f;

    public static void Build(Parts parts, Transform root, SplinePath path, float roadWidth)
    {
        float length = path.Length;
        float lowest = float.MaxValue;
        for (float d = 0; d <= length; d += 5f) lowest = MathF.Min(lowest, path.SampleAtDistance(d).Position.Y);
        if (lowest == float.MaxValue) return;
        float sea = lowest - SeaDepth;

        var sand = parts.Look("Island sand", new Color(0.96f, 0.86f, 0.6f));
        var grass = parts.Look("Island grass", new Color(0.35f, 0.75f, 0.35f));
        var trunk = parts.Look("Palm trunk", new Color(0.55f, 0.38f, 0.22f));
        var buoyRed = parts.Look("Buoy", new Color(0.95f, 0.25f, 0.2f));
        var buoyWhite = parts.Look("Buoy band", new Color(0.97f, 0.97f, 0.97f));
        var cloud = parts.Look("Cloud", new Color(1f, 1f, 1f), new Color(0.35f, 0.35f, 0.38f));

        int k = 0;
        for (float d = 10f; d < length + 40f; d += Spacing, k++)
        {
            var s = path.SampleAtDistance(MathF.Min(d, length));
            float side = k % 2 == 0 ? 1 : -1;
            float u = (k * 0.618034f) % 1f;
            float v = (k * 0.41421f + 0.3f) % 1f;
            var flat = Vector3.Normalize(new Vector3(s.Right.X, 0, s.Right.Z) + new Vector3(0.0001f, 0, 0));
            switch (k % 3)
            {
                case 0:
                    {
                        // An island: a sand bank with a grassy top and a palm.
                        var at = new Vector3(s.Position.X, sea, s.Position.Z) + flat * side * (roadWidth / 2 + 10f + 14f * u);
                        var island = parts.Empty(root, "Island");
                        island.Transform.Position = at;
                        island.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, u * 6.283f);
                        // Every shape at most 2.5 across: wider ones are drawn from a mesh sixteen times as fine.
                        parts.Shape(island.Transform, "Sand", MeshKind.Cylinder, sand, new Vector3(0, 0.2f, 0), new Vector3(2.4f, 0.8f, 2.4f));
                        parts.Shape(island.Transform, "Sand", MeshKind.Cylinder, sand, new Vector3(1.6f + v, 0.1f, 0.4f), new Vector3(2.2f, 0.6f, 1.8f));
                        parts.Shape(island.Transform, "Grass", MeshKind.Cylinder, grass, new Vector3(0, 0.55f, 0), new Vector3(1.7f, 0.5f, 1.7f));
                        parts.Shape(island.Transform, "Trunk", MeshKind.Cylinder, trunk, new Vector3(0.3f, 2f, 0), new Vector3(0.3f, 3.4f, 0.3f), new Vector3(0, 0, -8));
                        parts.Shape(island.Transform, "Leaves", MeshKind.Cone, grass, new Vector3(0.55f, 3.9f, 0), new Vector3(2.4f, 0.9f, 2.4f));
                        break;
                    }
                case 1:
                    {
                        // A buoy riding the swell.
                        var at = new Vector3(s.Position.X, sea, s.Position.Z) + flat * side * (roadWidth / 2 + 5f + 8f * u);
                        var buoy = parts.Empty(root, "Buoy");
                        buoy.Transform.Position = at;
                        parts.Shape(buoy.Transform, "Float", MeshKind.Cylinder, buoyRed, new Vector3(0, 0.3f, 0), new Vector3(0.9f, 0.8f, 0.9f));
                        parts.Shape(buoy.Transform, "Band", MeshKind.Cylinder, buoyWhite, new Vector3(0, 0.85f, 0), new Vector3(0.6f, 0.35f, 0.6f));
                        parts.Shape(buoy.Transform, "Top", MeshKind.Sphere, buoyRed, new Vector3(0, 1.2f, 0), new Vector3(0.35f));
                        buoy.AddComponent<Bob>(b => b.phase = u * 6.283f);
                        break;
                    }
                default:
                    {
                        // A cloud beside the road, a little above it, drifting.
                        var at = s.Position + flat * side * (roadWidth / 2 + 12f + 16f * u) + new Vector3(0, 6f + 8f * v, 0);
                        var puff = parts.Empty(root, "Cloud");
                        puff.Transform.Position = at;
                        // Balls of at most the size drawn from the plain mesh.
                        float size = 1.6f + 0.8f * v;
                        parts.Shape(puff.Transform, "Puff", MeshKind.Sphere, cloud, Vector3.Zero, new Vector3(2.4f, size * 0.8f, size));
                        parts.Shape(puff.Transform, "Puff", MeshKind.Sphere, cloud, new Vector3(1.3f, size * 0.3f, 0.2f), new Vector3(2f, size * 0.7f, size * 0.8f));
                        parts.Shape(puff.Transform, "Puff", MeshKind.Sphere, cloud, new Vector3(-1.2f, -0.1f, -0.1f), new Vector3(1.8f, size * 0.6f, size * 0.7f));
                        puff.AddComponent<Drift>(dr => dr.velocity = flat * side * 0.4f);
                        break;
                    }
            }
        }
    }
}
