/*
 * Checks how a renderer resolves its colour from shared materials, its own copies and a property
 * block. Figure builds renderers in a fresh World that start from one shared material, so each
 * test can change one and look for leaks into the other or into the shared asset. Reading
 * Materials makes copies, while SharedMaterial and ResolveBaseColor are used to look without
 * making any.
 */
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Tests.Rendering;

public class RendererMaterialTests
{
    private static readonly Color Orange = new(1, 0.42f, 0, 1);

    private static SkinnedMeshRenderer Figure(World world, string name, Material shared)
    {
        var r = world.CreateObject(name).AddComponent<SkinnedMeshRenderer>();
        r.SetSharedMaterials(shared);
        return r;
    }

    [Fact]
    public void MaterialsReadOnceGiveThisRendererItsOwnCopies()
    {
        var world = new World();
        var shared = new Material("Stickman", Color.White);
        var a = Figure(world, "a", shared);
        var b = Figure(world, "b", shared);

        // The first read of Materials swaps a copy into the renderer; later reads, and
        // SharedMaterial too, return that same copy.
        var own = a.Materials[0];
        own.Color = Orange;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Materials[0]);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("Stickman (Instance)", own.Name);
        Assert.Same(a, own.Owner);
        Assert.Null(shared.Owner);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        // Asked through ResolveBaseColor because reading b.Materials would give b a copy as well.
        Assert.Equal(Color.White, b.ResolveBaseColor());
        Assert.Equal(Orange, a.ResolveBaseColor());
    }

    [Fact]
    public void CopiesKeepEveryColourPropertyAndChangeIndependently()
    {
        var shared = new Material("Lava", new Color(1, 0, 0));
        shared.SetColor(Material.EmissionColor, new Color(2, 1, 0));

        var copy = shared.Clone();
        copy.SetColor(Material.EmissionColor, Color.Black);

        Assert.Equal(new Color(2, 1, 0), shared.GetColor(Material.EmissionColor));
        Assert.Equal(new Color(1, 0, 0), copy.Color);
        // A property that was never set reads as Clear rather than throwing.
        Assert.Equal(Color.Clear, copy.GetColor("_Missing"));
        Assert.Equal(shared.Color, shared.GetColor(Material.BaseColor));
    }

    [Fact]
    public void PropertyBlockOverridesOneRendererAndIsCopiedInAndOut()
    {
        var world = new World();
        var shared = new Material("Road", Color.White);
        var a = Figure(world, "a", shared);
        var b = Figure(world, "b", shared);

        var block = new PropertyBlock();
        block.SetColor(Material.BaseColor, Orange);
        a.SetPropertyBlock(block);
        // Changing the block after handing it over must not reach the renderer, which keeps the
        // Orange it was given.
        block.SetColor(Material.BaseColor, Color.Black);

        Assert.Equal(Orange, a.ResolveBaseColor());
        Assert.Equal(Color.White, b.ResolveBaseColor());
        Assert.Equal(Color.White, shared.Color);

        var read = new PropertyBlock();
        // GetPropertyBlock replaces what the block held: the stale entry goes, so Count is 1 and
        // not 2.
        read.SetColor("_Stale", Color.Black);
        a.GetPropertyBlock(read);
        Assert.Equal(1, read.Count);
        Assert.Equal(Orange, read.GetColor(Material.BaseColor));

        // Null removes the override, and the colour falls back to the shared material's white.
        a.SetPropertyBlock(null);
        Assert.False(a.HasPropertyBlock);
        Assert.Equal(Color.White, a.ResolveBaseColor());
    }

    [Fact]
    public void MaterialSetThroughTheRendererIsNotCopiedAgain()
    {
        var world = new World();
        var r = Figure(world, "r", new Material("A"));
        var mine = new Material("Mine");

        // Assigning a material hands it to the renderer as its own, so the read below returns it
        // without cloning.
        r.Material = mine;

        Assert.Same(mine, r.Materials[0]);
        Assert.True(r.OwnsMaterial(0));
    }

    [Fact]
    public void RendererWithoutMaterialSaysSo()
    {
        var r = new World().CreateObject("bare").AddComponent<MeshRenderer>();

        var e = Assert.Throws<InvalidOperationException>(() => r.SharedMaterial);
        Assert.Contains("'bare'", e.Message);
    }
}
