using System.Numerics;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Game.Levels;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Effects;

/// <summary>The effect and object templates the obstacles load: "particles/Cloud", "particles/Fire" and "TFractured".</summary>
public static class EffectTemplates
{
    public const string CloudPath = CrowdRules.CloudPath;
    public const string FirePath = CrowdRules.FirePath;
    public const string FracturedPath = CrowdRules.FracturedPath;

    /// <summary>The broken tunnel's size: the tunnel of a road of the default width.</summary>
    public const float TunnelLength = 4f;
    public const float TunnelHeight = 2.6f;
    public const float TunnelWall = 0.5f;

    public static void Register(World world)
    {
        var parts = new Parts(world);
        world.Resources.Register(CloudPath, new Template(CloudPath, _ => BuildCloud(parts)));
        world.Resources.Register(FirePath, new Template(FirePath, _ => BuildFire(parts)));
        world.Resources.Register(FracturedPath, new Template(FracturedPath, _ => BuildFractured(parts, LevelFormat.DefaultRoadWidth)));
    }

    private static SceneObject BuildCloud(Parts parts)
    {
        var root = parts.World.CreateObject("Cloud");
        var white = parts.Look("Cloud", new Color(0.96f, 0.96f, 0.98f));
        var grey = parts.Look("Cloud shade", new Color(0.82f, 0.84f, 0.88f));
        // Seven balls: a ring of six around the middle and one above; their places are the directions they drift.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3;
            var dir = new Vector3(MathF.Cos(a), 0.15f * (i % 2), MathF.Sin(a));
            parts.Shape(root.Transform, "Ball", MeshKind.Sphere, i % 2 == 0 ? white : grey, dir, Vector3.One);
        }

        parts.Shape(root.Transform, "Ball", MeshKind.Sphere, white, new Vector3(0, 0.5f, 0), Vector3.One);
        root.AddComponent<CloudPuff>(c => c.size = 0.9f);
        return root;
    }

    private static SceneObject BuildFire(Parts parts)
    {
        var root = parts.World.CreateObject("Fire");
        var red = parts.Look("Fire red", new Color(0.9f, 0.15f, 0.05f), new Color(0.9f, 0.15f, 0.05f), unlit: true);
        var orange = parts.Look("Fire orange", new Color(1f, 0.5f, 0.05f), new Color(1f, 0.5f, 0.05f), unlit: true);
        var yellow = parts.Look("Fire yellow", new Color(1f, 0.85f, 0.2f), new Color(1f, 0.85f, 0.2f), unlit: true);
        // Flames stand on their bases: a cone 1 tall is centred half a unit up.
        parts.Shape(root.Transform, "Flame", MeshKind.Cone, red, new Vector3(0, 0.45f, 0), new Vector3(0.55f, 0.9f, 0.55f));
        parts.Shape(root.Transform, "Flame", MeshKind.Cone, orange, new Vector3(-0.12f, 0.35f, 0.08f), new Vector3(0.35f, 0.7f, 0.35f));
        parts.Shape(root.Transform, "Flame", MeshKind.Cone, orange, new Vector3(0.13f, 0.3f, -0.06f), new Vector3(0.3f, 0.6f, 0.3f));
        parts.Shape(root.Transform, "Flame", MeshKind.Cone, yellow, new Vector3(0, 0.25f, 0), new Vector3(0.25f, 0.5f, 0.25f));
        root.AddComponent<FireEffect>();
        return root;
    }

    /// <summary>The tunnel's walls and roof in chunks, each thrown outwards from where it stood.</summary>
    public static SceneObject BuildFractured(Parts parts, float width)
    {
        var root = parts.World.CreateObject("TFractured");
        var wall = parts.Look("Tunnel", TunnelLook.Wall);
        var trim = parts.Look("Tunnel trim", TunnelLook.Trim);
        float half = width / 2 + TunnelWall / 2;
        int piece = 0;
        // Each wall in two by two chunks.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int up = 0; up < 2; up++)
            {
                for (int along = 0; along < 2; along++)
                {
                    var at = new Vector3(side * half, TunnelHeight * (0.25f + 0.5f * up), TunnelLength * (along - 0.5f) / 2);
                    var size = new Vector3(TunnelWall, TunnelHeight / 2, TunnelLength / 2);
                    Piece(parts, root, up == 1 && along == 0 ? trim : wall, at, size, piece++);
                }
            }
        }

        // The roof in three across and two along.
        float roofWidth = width + 2 * TunnelWall;
        for (int across = 0; across < 3; across++)
        {
            for (int along = 0; along < 2; along++)
            {
                var at = new Vector3(roofWidth * (across - 1) / 3, TunnelHeight + TunnelWall / 2, TunnelLength * (along - 0.5f) / 2);
                var size = new Vector3(roofWidth / 3, TunnelWall, TunnelLength / 2);
                Piece(parts, root, along == 0 ? trim : wall, at, size, piece++);
            }
        }

        return root;
    }

    private static void Piece(Parts parts, SceneObject root, Material look, Vector3 at, Vector3 size, int index)
    {
        var o = parts.Shape(root.Transform, "Piece", MeshKind.Cube, look, at, size);
        // Outwards from the tunnel's middle, up, and a little forwards, the way the giant burst through.
        var outwards = new Vector3(at.X, 0, at.Z);
        var v = (outwards.LengthSquared() > 1e-4f ? Vector3.Normalize(outwards) : Vector3.UnitZ) * (3.5f + 0.4f * (index % 3))
            + new Vector3(0, 4f + 0.8f * at.Y, 2.5f);
        o.AddComponent<FracturePiece>(p =>
        {
            p.velocity = v;
            p.spin = 240f + 70f * (index % 4);
            p.spinAxis = index % 2 == 0 ? Vector3.UnitX : Vector3.UnitZ;
            p.restHeight = size.Y / 2;
        });
    }
}
