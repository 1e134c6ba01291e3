using Splitrun.Engine.Animation;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Rendering;

/// <summary>The stickman figures the renderer poses.</summary>
public enum FigureKind
{
    Giant,
    Mini,
}

/// <summary>Draws an animated stickman figure, posed from the <see cref="Animator"/> on its object or above.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public FigureKind Figure { get; set; } = FigureKind.Giant;

    /// <summary>The animator that poses this figure, or none (the figure stands in its rest pose).</summary>
    public Animator? Animator => SceneObject.GetComponentInParent<Animator>();
}
