/*
 * Each setter finds its effect in the volume's profile and writes the value to it unclamped, while
 * the camera overloads first resolve the volume through VolumeOf, so a missing volume or effect
 * throws instead of being skipped.
 */
using Splitrun.Engine.Rendering;

namespace BraskUtils.PostProcess;

/// <summary>Sets the two post-processing values the game touches: focus distance and vignette strength.</summary>
public static class PostProcessUtils
{
    public static void SetDepthOfField(this PostProcessVolume ppv, float val)
    {
        // An extension method can be called on null, so this check reports the argument before its
        // profile is read.
        ArgumentNullException.ThrowIfNull(ppv);
        if (!ppv.Profile.TryGet<DepthOfField>(out var dof))
            throw new InvalidOperationException($"post-processing volume on '{ppv.SceneObject.Name}' has no depth of field");
        dof.FocusDistance = val;
    }

    public static void SetDepthOfField(this Camera cam, float val) => VolumeOf(cam).SetDepthOfField(val);

    public static void SetVignette(this PostProcessVolume ppv, float val)
    {
        ArgumentNullException.ThrowIfNull(ppv);
        if (!ppv.Profile.TryGet<Vignette>(out var vignette))
            throw new InvalidOperationException($"post-processing volume on '{ppv.SceneObject.Name}' has no vignette");
        vignette.Intensity = val;
    }

    public static void SetVignette(this Camera cam, float val) => VolumeOf(cam).SetVignette(val);

    private static PostProcessVolume VolumeOf(Camera cam)
    {
        ArgumentNullException.ThrowIfNull(cam);
        // Callers get a volume or an exception, which lets the camera overloads chain on the
        // result without a null check.
        return cam.GetComponent<PostProcessVolume>()
            ?? throw new InvalidOperationException($"camera '{cam.SceneObject.Name}' has no post-processing volume");
    }
}
