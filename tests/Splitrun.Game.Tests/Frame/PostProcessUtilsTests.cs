/*
 * Checks the helpers that set depth of field and vignette, called on a camera or directly on its
 * PostProcessVolume. CameraWith builds a camera object with a chosen set of effects, so a test can
 * leave out an effect or the whole volume and expect the call to fail.
 */
using BraskUtils.PostProcess;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Tests.Frame;

public class PostProcessUtilsTests
{
    /// <summary>
    /// Without a volume there is nowhere to put effects, so the other two flags then have no
    /// influence.
    /// </summary>
    private static Camera CameraWith(bool depthOfField, bool vignette, bool volume = true)
    {
        var obj = new World().CreateObject("Main Camera");
        var cam = obj.AddComponent<Camera>();
        if (volume)
        {
            var ppv = obj.AddComponent<PostProcessVolume>();
            if (depthOfField) ppv.Profile.Add<DepthOfField>();
            if (vignette) ppv.Profile.Add<Vignette>();
        }

        return cam;
    }

    [Fact]
    public void CameraAndVolumeFormsSetTheEffectsOfTheCamerasVolume()
    {
        var cam = CameraWith(depthOfField: true, vignette: true);
        var ppv = cam.GetComponent<PostProcessVolume>()!;

        cam.SetDepthOfField(3.5f);
        cam.SetVignette(0.6f);
        Assert.True(ppv.Profile.TryGet<DepthOfField>(out var dof));
        Assert.True(ppv.Profile.TryGet<Vignette>(out var vignette));
        Assert.Equal(3.5f, dof.FocusDistance);
        Assert.Equal(0.6f, vignette.Intensity);

        // The effect objects fetched above are reused, so seeing the new values in them proves
        // that both forms write to the same profile.
        ppv.SetDepthOfField(7);
        ppv.SetVignette(0.1f);
        Assert.Equal(7f, dof.FocusDistance);
        Assert.Equal(0.1f, vignette.Intensity);
    }

    [Fact]
    public void AMissingEffectOrVolumeFailsTheCallNamingTheObject()
    {
        var noVignette = CameraWith(depthOfField: true, vignette: false);
        var noVolume = CameraWith(depthOfField: false, vignette: false, volume: false);

        Assert.Contains("no vignette", Assert.Throws<InvalidOperationException>(() => noVignette.SetVignette(1)).Message);
        // The error names the object, so a missing volume can be traced to its camera.
        Assert.Contains("'Main Camera'", Assert.Throws<InvalidOperationException>(() => noVolume.SetDepthOfField(1)).Message);
    }
}
