using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Rendering;

/// <summary>Darkens the edges of the screen.</summary>
public sealed class Vignette : PostProcessEffect
{
    /// <summary>0 none, 1 strongest.</summary>
    public float Intensity { get; set; } = 0.25f;

    /// <summary>0 hard edge, 1 soft.</summary>
    public float Smoothness { get; set; } = 0.4f;

    public Color Color { get; set; } = Color.Black;
}
