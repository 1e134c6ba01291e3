using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Rendering;

/// <summary>The scene's sun: a directional light along its object's forward, plus an ambient fill.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface, whatever its facing.</summary>
    public Color Ambient { get; set; } = new(0.4f, 0.4f, 0.45f);

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction
    {
        get => Transform.Forward;
        set => Transform.Rotation = Euler.LookRotation(value, MathF.Abs(Vector3.Normalize(value).Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
    }
}
