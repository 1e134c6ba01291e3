/*
 * Checks the paths ResourceUtils builds and the kinds of resource it returns, using the resource
 * registry of a World. Resources are registered under full paths, and a provider notes the paths
 * that registration did not answer. Because xUnit creates a new instance for each test, both the
 * registry and that list start empty.
 */
using BraskUtils.ResourceManagament;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;

namespace Splitrun.Game.Tests.Frame;

public class ResourceUtilsTests
{
    private readonly World world = new();
    private readonly List<string> asked = new();

    /// <summary>
    /// Returning null lets a lookup end as not found while its path is kept, so a test can check
    /// the path without a real resource.
    /// </summary>
    public ResourceUtilsTests() => world.Resources.AddProvider(path =>
    {
        asked.Add(path);
        return null;
    });

    private Template Register(string path)
    {
        var t = new Template(path, w => w.CreateObject(path));
        world.Resources.Register(path, t);
        return t;
    }

    [Theory]
    [InlineData("level-3", true, "levels", "levels/_bonus/level-3")]
    [InlineData("level-3", false, "levels", "levels/level-3")]
    [InlineData("level-3", true, "extra", "extra/_bonus/level-3")]
    public void LoadLevelBuildsTheBonusOrPlainPath(string file, bool bonus, string folder, string path)
    {
        // Nothing is registered, so the result is null and the recorded path is the real check.
        Assert.Null(ResourceUtils.LoadLevel(world.Resources, file, bonus, folder));
        Assert.Equal(new[] { path }, asked);
    }

    [Fact]
    public void LoadLevelDefaultsToThePlainLevelsFolder()
    {
        var bonus = Register("levels/_bonus/level-2");
        var plain = Register("levels/level-2");

        Assert.Same(plain, ResourceUtils.LoadLevel(world.Resources, "level-2"));
        Assert.Same(bonus, ResourceUtils.LoadLevel(world.Resources, "level-2", bonus: true));
    }

    /// <summary>
    /// LoadSceneObject and LoadSprite take the folder first, whereas LoadLevel takes the file
    /// first. LoadMaterial is given just a name and looks under materials.
    /// </summary>
    [Fact]
    public void EachLoaderJoinsFolderAndFileInItsOwnArgumentOrder()
    {
        var cloud = Register("particles/Cloud");
        var coin = new Sprite("coin");
        world.Resources.Register("ui/coin", coin);
        var road = new Material("road");
        world.Resources.Register("materials/road", road);

        Assert.Same(cloud, ResourceUtils.LoadSceneObject(world.Resources, "particles", "Cloud"));
        Assert.Same(coin, ResourceUtils.LoadSprite(world.Resources, "ui", "coin"));
        Assert.Same(road, ResourceUtils.LoadMaterial(world.Resources, "road"));
        // An empty list shows the three lookups were met by registered resources without reaching
        // the provider.
        Assert.Empty(asked);
    }

    [Fact]
    public void AResourceOfAnotherKindCountsAsNone()
    {
        // The paths exist but hold another type: a sprite where a material is wanted, a template
        // where a sprite is. The loaders answer null instead of failing on the cast.
        world.Resources.Register("materials/coin", new Sprite("coin"));
        Register("ui/road");

        Assert.Null(ResourceUtils.LoadMaterial(world.Resources, "coin"));
        Assert.Null(ResourceUtils.LoadSprite(world.Resources, "ui", "road"));
        Assert.Null(ResourceUtils.LoadSceneObject(world.Resources, "materials", "coin"));
    }
}
