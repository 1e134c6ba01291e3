/*
 * Checks the parts that decide how a scene is seen: the choice of main camera, post-processing
 * profiles, mesh kinds and light direction. Each test builds its own small object graph and reads
 * the result back without stepping a frame.
 */
using System.Numerics;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Tests.Rendering;

public class SceneViewTests
{
    [Fact]
    public void MainCameraIsTheTaggedActiveOne()
    {
        var world = new World();
        // Created first and left untagged, so the tag has to win over creation order; once the
        // tagged object is inactive, this camera is the fallback.
        var other = world.CreateObject("minimap").AddComponent<Camera>();
        var main = world.CreateObject("Main Camera");
        main.Tag = Camera.MainCameraTag;
        var cam = main.AddComponent<Camera>();

        Assert.Same(cam, Camera.FindMain(world));
        main.SetActive(false);
        Assert.Same(other, Camera.FindMain(world));
    }

    [Fact]
    public void ProfileHoldsOneEffectOfEachKind()
    {
        var profile = new PostProcessProfile();
        var dof = profile.Add<DepthOfField>();

        Assert.Same(dof, profile.Add<DepthOfField>());
        Assert.True(profile.TryGet<DepthOfField>(out var found));
        Assert.Same(dof, found);
        Assert.False(profile.TryGet<Vignette>(out _));
        Assert.Single(profile.Effects);
    }

    [Fact]
    public void CustomMeshNameSwitchesTheKind()
    {
        var r = new World().CreateObject("road").AddComponent<MeshRenderer>();

        r.CustomMesh = "road";
        Assert.Equal(MeshKind.Custom, r.Mesh);
        // Choosing a built-in kind clears the custom name, so the two properties cannot disagree.
        r.Mesh = MeshKind.Cylinder;
        Assert.Null(r.CustomMesh);
    }

    [Fact]
    public void LightDirectionTurnsItsObject()
    {
        var light = new World().CreateObject("sun").AddComponent<Light>();
        // Normalised because the direction is read back from the object's rotation, which holds no
        // length.
        var dir = Vector3.Normalize(new Vector3(0.3f, -1, 0.5f));

        light.Direction = dir;

        Assert.True(Vector3.Distance(dir, light.Direction) < 1e-4f);
        Assert.True(Vector3.Distance(dir, light.Transform.Forward) < 1e-4f);
    }
}
