using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;

namespace Splitrun.Engine.Rendering;

/// <summary>Tweens of material colours.</summary>
public static class MaterialTweens
{
    /// <summary>
    /// Tweens the main colour; the tween is found (and killed) by <paramref name="target"/>, or by the
    /// material when none is given. A material belongs to no scene, so the world is taken from the target
    /// (a component, scene object or transform) or else from the renderer that owns the material.
    /// </summary>
    public static Tween TweenColor(this Material material, Color to, float d, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(material);
        var world = WorldOf(target) ?? material.Owner?.World
            ?? throw new ArgumentException($"material '{material.Name}' belongs to no renderer: give a scene target to tween it", nameof(target));
        return world.Tweens.To(() => material.Color, c => material.Color = c, to, d, target ?? material);
    }

    private static World? WorldOf(object? target) => target switch
    {
        Component c => c.World,
        SceneObject o => o.World,
        Transform t => t.SceneObject.World,
        _ => null,
    };
}
