using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Rendering;

/// <summary>
/// Draws its object with one or more materials. The materials are shared (several renderers may draw with
/// the same one) until <see cref="Materials"/> or <see cref="Material"/> is read: that first read replaces
/// them with copies that belong to this renderer alone, so a change shows on this object only.
/// </summary>
public abstract class Renderer : Component
{
    private readonly ColorProperties overrides = new();
    private Material[] materials = [];
    private bool[] owned = [];

    public bool Visible { get; set; } = true;

    public bool HasMaterial => materials.Length > 0;

    /// <summary>The first material; setting it replaces the first slot with a shared material.</summary>
    public Material SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : throw NoMaterial();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (materials.Length == 0) SetSharedMaterials(value);
            else
            {
                materials[0] = value;
                owned[0] = false;
            }
        }
    }

    /// <summary>This renderer's own copies of its materials, made on first read.</summary>
    public IReadOnlyList<Material> Materials
    {
        get
        {
            for (int i = 0; i < materials.Length; i++) Own(i);
            return materials;
        }
    }

    /// <summary>This renderer's own copy of its first material; a material set here is used as it is.</summary>
    public Material Material
    {
        get
        {
            if (materials.Length == 0) throw NoMaterial();
            Own(0);
            return materials[0];
        }
        set
        {
            SharedMaterial = value;
            owned[0] = true;
            value.Owner = this;
        }
    }

    /// <summary>Whether slot <paramref name="index"/> holds this renderer's own copy.</summary>
    public bool OwnsMaterial(int index) => owned[index];

    public void SetSharedMaterials(params Material[] shared)
    {
        ArgumentNullException.ThrowIfNull(shared);
        foreach (var m in shared) ArgumentNullException.ThrowIfNull(m, nameof(shared));
        materials = (Material[])shared.Clone();
        owned = new bool[materials.Length];
    }

    /// <summary>Copies this renderer's overrides into <paramref name="block"/> (cleared first).</summary>
    public void GetPropertyBlock(PropertyBlock block) => block.Colors.CopyFrom(overrides);

    /// <summary>Replaces this renderer's overrides by a copy of <paramref name="block"/>; none clears them.</summary>
    public void SetPropertyBlock(PropertyBlock? block)
    {
        if (block is null) overrides.Clear();
        else overrides.CopyFrom(block.Colors);
    }

    public bool HasPropertyBlock => overrides.Count > 0;

    /// <summary>The colour drawn for a property: this renderer's override, else the material's, else 0.</summary>
    public Color ResolveColor(int materialIndex, string property)
    {
        if (overrides.TryGet(property, out var c)) return c;
        return (uint)materialIndex < (uint)materials.Length ? materials[materialIndex].GetColor(property) : Color.Clear;
    }

    /// <summary>The main colour drawn with material <paramref name="materialIndex"/>.</summary>
    public Color ResolveBaseColor(int materialIndex = 0) => ResolveColor(materialIndex, Material.BaseColor);

    private void Own(int i)
    {
        if (owned[i]) return;
        var copy = materials[i].Clone();
        copy.Name = materials[i].Name + " (Instance)";
        copy.Owner = this;
        materials[i] = copy;
        owned[i] = true;
    }

    private InvalidOperationException NoMaterial() =>
        new($"renderer on '{SceneObject.Name}' has no material");
}
