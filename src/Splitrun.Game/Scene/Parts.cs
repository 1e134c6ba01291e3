using System.Numerics;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Scene;

/// <summary>
/// Builds the visible pieces of obstacles and effects from the renderer's primitive shapes, sharing one
/// material per look so that the renderer can draw like pieces together.
/// </summary>
public sealed class Parts(World world)
{
    private readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);

    public World World { get; } = world;

    /// <summary>A shared material by name, made on first use with its colour and an optional glow.</summary>
    public Material Look(string name, Color colour, Color? glow = null, bool unlit = false)
    {
        if (materials.TryGetValue(name, out var m)) return m;
        m = new Material(name, colour) { Shader = unlit ? Material.UnlitShader : Material.LitShader };
        if (glow is Color g) m.SetColor(Material.EmissionColor, g);
        materials[name] = m;
        return m;
    }

    /// <summary>A child object drawing one primitive, placed, turned (Euler degrees) and sized in its parent's frame.</summary>
    public SceneObject Shape(Transform parent, string name, MeshKind mesh, Material look, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var part = World.CreateObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        if (euler != Vector3.Zero) part.Transform.LocalEulerAngles = euler;
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SetSharedMaterials(look);
        });
        return part;
    }

    /// <summary>An empty child object: a pivot or a holder of colliders.</summary>
    public SceneObject Empty(Transform parent, string name, Vector3 position = default, Vector3 euler = default)
    {
        var o = World.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        if (euler != Vector3.Zero) o.Transform.LocalEulerAngles = euler;
        return o;
    }

    /// <summary>A trigger box on <paramref name="owner"/>, sitting on the ground: <paramref name="size"/> wide, tall and deep.</summary>
    public static BoxCollider GroundBox(SceneObject owner, Vector3 size, float z = 0) =>
        owner.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.Center = new Vector3(0, size.Y / 2, z);
        });
}
