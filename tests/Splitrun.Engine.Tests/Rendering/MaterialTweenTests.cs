/*
 * Checks that a colour tween on a renderer's own material copy changes that renderer alone, stops
 * when its target is killed, and is refused on a shared material. Step drives the world at 1/60 s
 * a frame.
 */
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;

namespace Splitrun.Engine.Tests.Rendering;

public class MaterialTweenTests
{
    [Fact]
    public void MaterialColourTweenChangesOneRendererAndIsKilledByItsTarget()
    {
        var world = new World();
        var shared = new Material("Stickman", Color.White);
        var a = world.CreateObject("a").AddComponent<SkinnedMeshRenderer>(r => r.SetSharedMaterials(shared));
        var b = world.CreateObject("b").AddComponent<SkinnedMeshRenderer>(r => r.SetSharedMaterials(shared));
        var tint = new Color(1, 0.42f, 0, 1);

        a.Materials[0].TweenColor(tint, 0.3f);
        b.Materials[0].TweenColor(tint, 0.3f, b);
        Step(world, 3);
        // After 3 frames, 0.05 s of 0.3 s, b's tint is still on its way; the other 18 frames bring
        // a's tween to 0.35 s, past its end.
        world.Tweens.Kill(b);
        Step(world, 18);

        Assert.Equal(tint, a.Materials[0].Color);
        Assert.NotEqual(tint, b.Materials[0].Color);
        Assert.Equal(Color.White, shared.Color);
        Assert.Throws<ArgumentException>(() => shared.TweenColor(tint, 0.3f));
    }

    private static void Step(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(1 / 60f);
    }
}
