using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Rendering;

/// <summary>Screen effects applied to what a camera on the same object sees (or to every camera, if global).</summary>
public sealed class PostProcessVolume : Component
{
    public PostProcessProfile Profile { get; set; } = new();

    public bool IsGlobal { get; set; } = true;

    /// <summary>0..1: how much of the profile applies.</summary>
    public float Weight { get; set; } = 1f;
}
