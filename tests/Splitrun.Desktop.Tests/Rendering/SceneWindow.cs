using Raylib_cs;
using Splitrun.Desktop.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Color = Raylib_cs.Color;
using Splitrun.Desktop.Demo;
using Splitrun.Desktop.Platform;

namespace Splitrun.Desktop.Tests.Rendering;

/// <summary>
/// A window, the still demo with a crowd of minis, and a render texture to draw the scene into, as a
/// screenshot is: the crowd's pictures are rendered while it is bound.
/// </summary>
internal static class SceneWindow
{
    public const int Width = 540, Height = 960;

    public static void Run(int minis, bool extras, Action<SceneRenderer, World, RenderTexture2D> test)
    {
        // Held while the window is open: the window closed by the last test may have left the display resetting.
        using var display = DisplayCheck.Connect() ?? throw new InvalidOperationException(DisplayCheck.Message);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, "scene test");
        try
        {
            using var scene = new SceneRenderer();
            var world = DemoScene.Create(new MemoryLog(), minis, moving: false, extras: extras);
            DemoScene.Boot(world);
            world.Step(1f / 60);
            var target = Raylib.LoadRenderTexture(Width, Height);
            try
            {
                test(scene, world, target);
            }
            finally
            {
                Raylib.UnloadRenderTexture(target);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Draws the scene into the texture for some frames and reads the last one back.</summary>
    public static Picture Draw(SceneRenderer scene, World world, RenderTexture2D target, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            scene.Draw(world, new Rectangle(0, 0, Width, Height));
            Raylib.EndTextureMode();
            Raylib.EndDrawing();
        }

        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            return Picture.FromImage(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
