/*
 * Exercises the colour-code conversions and the helpers that copy or tint materials. Two ways of
 * changing a look are kept apart: duplicating makes a renamed material, while SetColor and
 * SetIntensity write to a renderer's property block and leave the material alone. Most cases
 * therefore also check that the source or shared material kept its own colour.
 */
using BraskUtils.MaterialManagament;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Tests.Frame;

public class MaterialUtilsTests
{
    /// <summary>
    /// A channel is limited to 0..1, scaled to 255 and written as two hex digits: 0.2 gives 51, or
    /// 33, and 0.5 gives 127.5, rounded up to 80. The last row shows 2 held at FF and -1 at 00.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000FF")]
    [InlineData(0f, 0.5f, 1f, 0f, "0080FF00")]
    [InlineData(0.2f, 0.4f, 0.6f, 0.8f, "336699CC")]
    [InlineData(2f, -1f, 0f, 1f, "FF0000FF")]
    public void GetCodeWritesEightUpperCaseDigits(float r, float g, float b, float a, string expected) =>
        Assert.Equal(expected, new Color(r, g, b, a).GetCode());

    /// <summary>
    /// Three, four, six or eight hex digits are accepted in either case, and a missing alpha means
    /// 1. In the short forms a digit is doubled, so the 8 of F008 becomes 88, 136 / 255 = 0.53333.
    /// Colour names, a leading #, seven digits and non-hex letters give zero in the four channels,
    /// alpha included, and do not throw.
    /// </summary>
    [Theory]
    [InlineData("FF0000FF", 1f, 0f, 0f, 1f)]
    [InlineData("ff000080", 1f, 0f, 0f, 0.50196f)]
    [InlineData("00FF00", 0f, 1f, 0f, 1f)]
    [InlineData("F00", 1f, 0f, 0f, 1f)]
    [InlineData("F008", 1f, 0f, 0f, 0.53333f)]
    [InlineData("red", 0f, 0f, 0f, 0f)]
    [InlineData("not a colour", 0f, 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f, 0f)]
    [InlineData("#FF0000FF", 0f, 0f, 0f, 0f)]
    [InlineData("FF0000F", 0f, 0f, 0f, 0f)]
    [InlineData("GG0000FF", 0f, 0f, 0f, 0f)]
    public void GetColorReadsHtmlHexOrGivesAllZero(string code, float r, float g, float b, float a)
    {
        var c = code.GetColor();
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    [Fact]
    public void CodeAndColorRoundTrip()
    {
        var red = new Color(1, 0, 0, 1);
        Assert.Equal(red, red.GetCode().GetColor());
        // The cast gives null a type so the extension method can be called on it; null is treated
        // like an unreadable code.
        Assert.Equal(new Color(0, 0, 0, 0), ((string?)null).GetColor());
    }

    [Fact]
    public void EachDuplicateAddsTheSuffixAgainAndCopiesIndependently()
    {
        var mat = new Material("Stickman", Color.White);

        var once = mat.Duplicate();
        var twice = once.Duplicate();
        // Changed after the second copy was made, so a colour shared with either neighbour would
        // show in the checks below.
        once.Color = Color.Black;

        Assert.Equal("Stickman-generated", once.Name);
        Assert.Equal("Stickman-generated-generated", twice.Name);
        Assert.Equal(Color.White, mat.Color);
        Assert.Equal(Color.White, twice.Color);
    }

    /// <summary>
    /// Null and empty both select the main colour, and the power of 3 is then ignored: the red of
    /// 0.2 stays 0.2 instead of becoming 0.6.
    /// </summary>
    [Theory]
    [InlineData(null, 3f)]
    [InlineData("", 3f)]
    public void CopyWithChangeColorWithoutPropertySetsTheMainColourUnscaled(string? property, float power)
    {
        var mat = new Material("Fan", Color.White);
        var tint = new Color(0.2f, 0.3f, 0.1f, 0.5f);

        var copy = mat.CopyWithChangeColor(tint, property, power);

        Assert.Equal(tint, copy.Color);
        Assert.Equal("Fan-generated", copy.Name);
        Assert.Equal(Color.White, mat.Color);
    }

    [Fact]
    public void CopyWithChangeColorScalesANamedProperty()
    {
        var mat = new Material("Lava", Color.White);

        var copy = mat.CopyWithChangeColor(new Color(0.5f, 0.25f, 0, 0.5f), Material.EmissionColor, 2);

        // The power multiplies alpha as well, so 0.5 becomes 1. The main colour of the copy is
        // untouched, and the source does not gain the emission property.
        Assert.Equal(new Color(1, 0.5f, 0, 1), copy.GetColor(Material.EmissionColor));
        Assert.Equal(Color.White, copy.Color);
        Assert.False(mat.HasColor(Material.EmissionColor));
    }

    [Fact]
    public void SetColorOverridesTheRendererOnlyAndDoublesAlphaToo()
    {
        var world = new World();
        var shared = new Material("Road", Color.White);
        var rend = world.CreateObject("road").AddComponent<MeshRenderer>(r => r.SetSharedMaterials(shared));
        var block = new PropertyBlock();
        // An unrelated entry is placed in the block first, so a SetColor that replaced the block
        // instead of adding to it would lose _Keep.
        block.SetColor("_Keep", Color.Black);
        rend.SetPropertyBlock(block);

        rend.SetColor(new Color(0.2f, 0.3f, 0.4f, 0.5f), colorPower: 2);

        // Reads into a fresh block, so the values come from the renderer and not from the object
        // filled above.
        var read = new PropertyBlock();
        rend.GetPropertyBlock(read);
        var c = read.GetColor(Material.BaseColor);
        Assert.Equal(0.4f, c.R, 5);
        Assert.Equal(0.6f, c.G, 5);
        Assert.Equal(0.8f, c.B, 5);
        Assert.Equal(1.0f, c.A, 5);
        Assert.Equal(Color.Black, read.GetColor("_Keep"));
        Assert.Equal(Color.White, shared.Color);
        // Tinting through the block must not give the renderer a material of its own.
        Assert.False(rend.OwnsMaterial(0));
    }

    [Fact]
    public void SetIntensityScalesTheSharedEmissionIntoTheBlock()
    {
        var world = new World();
        var shared = new Material("Glow", Color.White);
        shared.SetColor(Material.EmissionColor, new Color(1, 0.5f, 0, 1));
        var rend = world.CreateObject("glow").AddComponent<MeshRenderer>(r => r.SetSharedMaterials(shared));

        rend.SetIntensity(3);
        // The second call shows that scaling starts from the shared emission, 1 * 3 = 3, and not
        // from the previous result, which would give 9.
        rend.SetIntensity(3);

        Assert.Equal(new Color(3, 1.5f, 0, 3), rend.ResolveColor(0, Material.EmissionColor));
        Assert.Equal(new Color(1, 0.5f, 0, 1), shared.GetColor(Material.EmissionColor));

        var block = new PropertyBlock();
        // Without a property name the main colour is set, but here the intensity does apply,
        // unlike in CopyWithChangeColor.
        block.SetIntensity(new Color(1, 1, 1, 1), null, 0.5f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), block.GetColor(Material.BaseColor));
    }

    [Fact]
    public void DuplicateMaterialGivesTheRendererItsOwnRenamedCopy()
    {
        var world = new World();
        var shared = new Material("Pin", Color.White);
        var a = world.CreateObject("a").AddComponent<MeshRenderer>(r => r.SetSharedMaterials(shared));
        var b = world.CreateObject("b").AddComponent<MeshRenderer>(r => r.SetSharedMaterials(shared));

        a.DuplicateMaterial();
        b.DuplicateWithChangeColor(new Color(0, 0, 1, 1));

        Assert.Equal("Pin-generated", a.SharedMaterial.Name);
        // Once duplicated, Materials returns the same object as SharedMaterial, so reading it
        // makes no further copy.
        Assert.Same(a.SharedMaterial, a.Materials[0]);
        Assert.Equal(new Color(0, 0, 1, 1), b.SharedMaterial.Color);
        Assert.Equal(Color.White, a.SharedMaterial.Color);
        Assert.Equal(Color.White, shared.Color);
    }
}
