using Splitrun.Engine.Animation;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Rendering;

/// <summary>Draws an animated figure, posed from the <see cref="Animator"/> on its object or above.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>The animator that poses this figure, or none (the figure stands in its rest pose).</summary>
    public Animator? Animator => SceneObject.GetComponentInParent<Animator>();
}
