using System.Numerics;
using Raylib_cs;
using Splitrun.Desktop.Rendering;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Color = Raylib_cs.Color;

namespace Splitrun.Desktop.Tests.Rendering;

/// <summary>A big crowd is drawn as pictures of its keyframes: it must look like the crowd drawn as meshes.</summary>
public sealed class ImpostorTests
{
    // The demo crowd's blue, lit or shaded.
    private static bool Crowd(Color c) => c.B > 120 && c.B > c.R + 60 && c.B > c.G + 30;

    [WindowFact]
    public void ACrowdOf300DrawnAsPicturesLooksLikeTheCrowdDrawnAsMeshes() => WithCrowd((scene, world, target) =>
    {
        scene.Figures.UseImpostors = false;
        var meshes = Draw(scene, world, target, frames: 2);
        Assert.Equal(0, scene.Figures.Impostors.LastCount);

        // Pictures are rendered in the frame that first asks for them: no frame of meshes before them.
        scene.Figures.UseImpostors = true;
        var pictures = Draw(scene, world, target, frames: 1);
        Assert.True(scene.Figures.Impostors.LastCount >= 290, $"only {scene.Figures.Impostors.LastCount} figures drawn as pictures");

        double crowdMeshes = meshes.Share(Crowd), crowdPictures = pictures.Share(Crowd);
        Assert.True(crowdMeshes > 0.08, $"the crowd covers {crowdMeshes:P1} of the picture");
        Assert.InRange(crowdPictures, crowdMeshes * 0.85, crowdMeshes * 1.15);
        // A picture may sit a pixel or two off its mesh (thin limbs make that a big pixel-by-pixel
        // difference in a dense crowd), but block by block the two agree.
        double difference = meshes.BlockDifference(pictures, 12);
        Assert.True(difference < 4, $"mean difference of 12-pixel blocks {difference:0.0}");
    });

    [WindowFact]
    public void ANewCameraPitchRendersThePicturesOnScreenAgainAtOnce() => WithCrowd((scene, world, target) =>
    {
        var impostors = scene.Figures.Impostors;
        Draw(scene, world, target, frames: 2);
        Assert.True(impostors.LastCount >= 290);
        int startedOver = impostors.StartedOver;

        // A small tilt keeps the pictures; past the tolerance they are rendered again, in the same frame.
        var camera = Camera.FindMain(world)!.Transform;
        camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f * MathF.PI / 180f) * camera.Rotation;
        Draw(scene, world, target, frames: 1);
        Assert.Equal(startedOver, impostors.StartedOver);

        camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 8f * MathF.PI / 180f) * camera.Rotation;
        var pictures = Draw(scene, world, target, frames: 1);
        Assert.Equal(startedOver + 1, impostors.StartedOver);
        Assert.True(impostors.LastCount >= 290, $"only {impostors.LastCount} figures drawn as pictures");
        scene.Figures.UseImpostors = false;
        var meshes = Draw(scene, world, target, frames: 1);
        Assert.True(meshes.BlockDifference(pictures, 12) < 4);
    });

    [WindowFact]
    public void TheCrowdsMeshesKeepToTheBudgetAndTheClosestFiguresKeepTheDetail() => WithCrowd((scene, world, target) =>
    {
        var figures = scene.Figures;
        // From close by, most of the crowd stands taller on screen than the round mesh's height.
        var camera = Camera.FindMain(world)!.Transform;
        camera.Position += Vector3.Transform(new Vector3(0, 0, 10f), camera.Rotation);
        Draw(scene, world, target, frames: 3);
        Assert.True(figures.LastMeshes[2] > 0, "no figure has the round mesh");
        Assert.InRange(figures.LastMeshTriangles, 1, FigureRenderer.TriangleBudget);
        var (shortestRound, tallestOther) = figures.LastHeights;
        Assert.True(tallestOther > FigureRenderer.DetailedAbovePixels, $"the budget was never reached (tallest without the round mesh {tallestOther:0} px)");
        Assert.True(shortestRound >= tallestOther, $"a figure {tallestOther:0} px tall went without the round mesh while one of {shortestRound:0} px had it");
        Assert.Equal(scene.LastFigureCount, figures.LastMeshes.Sum() + figures.Impostors.LastCount);
    });

    // The crown's gold, lit or shaded: the body of the look is purple.
    private static bool Gold(Color c) => c.R > 150 && c.G > 100 && c.B < 90 && c.R > c.B + 90;

    [WindowFact]
    public void ACrowdInAHatDrawnAsPicturesWearsItBakedInAndLooksAsWithMeshes() => WithCrowd((scene, world, target) =>
    {
        Wear(world, "royal");
        scene.Figures.UseImpostors = false;
        var meshes = Draw(scene, world, target, frames: 2);
        Assert.True(scene.LastHatShapes >= 290 * 5, $"{scene.LastHatShapes} hat shapes on the crowd drawn as meshes");

        scene.Figures.UseImpostors = true;
        Draw(scene, world, target, frames: 2);
        var pictures = Draw(scene, world, target, frames: 1);
        var figures = scene.Figures;
        Assert.True(figures.Impostors.LastCount >= 290, $"only {figures.Impostors.LastCount} figures drawn as pictures");
        // Only the figures drawn as meshes carry their hats as shapes.
        Assert.InRange(scene.LastHatShapes, 0, LookDresser.MaxHatShapes * figures.LastMeshes.Sum());

        double goldMeshes = meshes.Share(Gold), goldPictures = pictures.Share(Gold);
        Assert.True(goldMeshes > 0.004, $"the crowns cover {goldMeshes:P2} of the picture");
        Assert.InRange(goldPictures, goldMeshes * 0.7, goldMeshes * 1.3);
        // Gold crowns on purple differ more from block to block than a plain crowd on the road (4.1 when made).
        double difference = meshes.BlockDifference(pictures, 12);
        Assert.True(difference < 5, $"mean difference of 12-pixel blocks {difference:0.0}");

        // Another look starts the pictures over: the old crowns do not stay on.
        int startedOver = figures.Impostors.StartedOver;
        Wear(world, "classic");
        Draw(scene, world, target, frames: 1);
        var bare = Draw(scene, world, target, frames: 1);
        Assert.Equal(startedOver + 1, figures.Impostors.StartedOver);
        Assert.True(bare.Share(Gold) < goldMeshes * 0.2, $"gold still covers {bare.Share(Gold):P2}");
    });

    private static void Wear(World world, string id)
    {
        int index = Array.FindIndex(Splitrun.Game.Shop.CrowdLooks.All, l => l.Id == id);
        world.Services.Settings.SetInt(Splitrun.Game.Shop.Wardrobe.OwnedKey, (1 << index) | 1);
        world.Services.Settings.SetInt(Splitrun.Game.Shop.Wardrobe.ChosenKey, index);
        Splitrun.Game.Shop.Wardrobe.instance = world.CreateObject("Wardrobe").AddComponent<Splitrun.Game.Shop.Wardrobe>();
    }

    private static void WithCrowd(Action<SceneRenderer, World, RenderTexture2D> test) => SceneWindow.Run(300, extras: false, test);

    private static Picture Draw(SceneRenderer scene, World world, RenderTexture2D target, int frames) =>
        SceneWindow.Draw(scene, world, target, frames);
}
