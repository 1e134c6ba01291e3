namespace Splitrun.Engine.Rendering;

/// <summary>Blurs what lies away from the focus distance.</summary>
public sealed class DepthOfField : PostProcessEffect
{
    /// <summary>Distance from the camera, in world units, that stays sharp.</summary>
    public float FocusDistance { get; set; } = 10f;
}
