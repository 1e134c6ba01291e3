namespace Splitrun.Engine.Rendering;

/// <summary>A screen effect with its parameters, held by a <see cref="PostProcessProfile"/>.</summary>
public abstract class PostProcessEffect
{
    public bool Active { get; set; } = true;
}
