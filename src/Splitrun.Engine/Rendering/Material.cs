using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader name, a main colour and named colour properties. The main colour is the
/// property <see cref="BaseColor"/>; <see cref="EmissionColor"/> makes a surface glow.
/// </summary>
public sealed class Material
{
    public const string BaseColor = "_BaseColor";
    public const string EmissionColor = "_EmissionColor";

    /// <summary>Lit by the scene's light.</summary>
    public const string LitShader = "Lit";

    /// <summary>Flat colour, no lighting (effects, glowing parts).</summary>
    public const string UnlitShader = "Unlit";

    private readonly ColorProperties colors = new();

    public Material(string name) : this(name, Color.White) { }

    public Material(string name, Color color)
    {
        Name = name;
        colors.Set(BaseColor, color);
    }

    public string Name { get; set; }

    public string Shader { get; set; } = LitShader;

    public Color Color
    {
        get => GetColor(BaseColor);
        set => SetColor(BaseColor, value);
    }

    /// <summary>Bumped on every change; renderers use it to skip work.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer this material is the own copy of, or none for a shared material.</summary>
    public Renderer? Owner { get; internal set; }

    public void SetColor(string property, Color color)
    {
        colors.Set(property, color);
        Version++;
    }

    /// <summary>The colour of the property, or all channels 0 when the material has none of that name.</summary>
    public Color GetColor(string property) => colors.TryGet(property, out var c) ? c : Color.Clear;

    public bool TryGetColor(string property, out Color color) => colors.TryGet(property, out color);

    public bool HasColor(string property) => colors.TryGet(property, out _);

    /// <summary>An independent copy with the same name, shader and colours, owned by no renderer.</summary>
    public Material Clone()
    {
        var copy = new Material(Name) { Shader = Shader };
        copy.colors.CopyFrom(colors);
        return copy;
    }

    public override string ToString() => Name;
}
