using System.Numerics;
using Raylib_cs;
using Splitrun.Desktop.Demo;
using Splitrun.Desktop.Platform;
using Splitrun.Desktop.Rendering;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Color = Raylib_cs.Color;

namespace Splitrun.Desktop.Tests.Rendering;

/// <summary>
/// The scene under the UI: a scene that stands still is drawn once more into a kept picture, which then shows
/// as it was drawn; any change draws it afresh; a lower render scale draws fewer pixels and shows the same view.
/// </summary>
public sealed class ScenePassTests
{
    private const int Width = 270, Height = 480;
    private static readonly Rectangle Box = new(0, 0, Width, Height);

    [WindowFact]
    public void AStillSceneRestsOnAPictureOfItselfUntilSomethingMoves() => Run((pass, world) =>
    {
        Frame(pass, world);
        Assert.False(pass.Resting);
        var drawn = Frame(pass, world);
        Assert.False(pass.Resting);
        var kept = Frame(pass, world);
        Assert.True(pass.Resting, "the third frame of a still scene draws nothing");
        Assert.Equal(0, drawn.Difference(kept));
        // The kept picture is the one drawn straight into the window.
        pass.Invalidate();
        var direct = Frame(pass, world);
        Assert.False(pass.Resting);
        Assert.True(direct.Difference(kept) < 0.01, $"kept and direct differ by {direct.Difference(kept):0.###}");

        // A camera that moves draws again, and the picture follows it.
        var camera = Camera.FindMain(world)!.Transform;
        camera.Position += new Vector3(0, 1.5f, 0);
        var moved = Frame(pass, world);
        Assert.False(pass.Resting);
        Assert.True(moved.Difference(kept) > 1, "the view moved but the picture did not");
    });

    [WindowFact]
    public void ALowerRenderScaleDrawsFewerPixelsOfTheSameView() => Run((pass, world) =>
    {
        var full = Frame(pass, world);
        pass.Scale = 0.5f;
        var half = Frame(pass, world);
        Assert.Equal((Width / 2, Height / 2), pass.DrawnSize);
        // Blurrier, but the same picture: block by block the two agree.
        Assert.True(full.BlockDifference(half, 12) < 6, $"mean difference of 12-pixel blocks {full.BlockDifference(half, 12):0.0}");
        // Standing still at that scale, it rests on its picture and shows it as drawn.
        Frame(pass, world);
        var rested = Frame(pass, world);
        Assert.True(pass.Resting);
        Assert.Equal(0, half.Difference(rested));
        pass.Scale = 0.1f;
        Frame(pass, world);
        Assert.Equal(((int)(Width * ScenePass.MinScale + 0.5f), (int)(Height * ScenePass.MinScale + 0.5f)), pass.DrawnSize);
    });

    private static Picture Frame(ScenePass pass, World world)
    {
        Raylib.BeginDrawing();
        FrameClear.Clear(Color.Black);
        pass.Draw(world, Box);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            Raylib.ImageCrop(ref image, Box);
            return Picture.FromImage(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void Run(Action<ScenePass, World> test)
    {
        using var display = DisplayCheck.Connect() ?? throw new InvalidOperationException(DisplayCheck.Message);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, "scene pass test");
        try
        {
            using var scene = new SceneRenderer();
            using var pass = new ScenePass(scene);
            var world = DemoScene.Create(new MemoryLog(), 40, moving: false, extras: false);
            DemoScene.Boot(world);
            world.Step(1f / 60);
            test(pass, world);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
