/*
 * Draws the same demo scene in two ways and compares the pixels. WithDemo opens a raylib window,
 * prepares the world and an off-screen target, and hands them to the test; Draw renders one frame
 * into that target and reads it back as a Picture. One test checks the shaders' vignette against
 * Vignetted, which computes the same darkening on the CPU, and the other checks cached icons
 * against icons drawn from shapes. The renderers and the target are valid only inside WithDemo's
 * callback.
 */
using Raylib_cs;
using Splitrun.Desktop.Host;
using Splitrun.Desktop.Rendering;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Color = Raylib_cs.Color;

namespace Splitrun.Desktop.Tests.Rendering;

/// <summary>The layers over the scene drawn the cheap way must look as they did drawn the plain way.</summary>
public sealed class FullScreenLayerTests
{
    private const int Width = 540, Height = 960;

    // The vignette as a layer blended over the finished picture: clear in the middle, rising into the corners.
    private static Picture Vignetted(Picture plain, float strength)
    {
        var pixels = new Color[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float dx = (x + 0.5f) / Width * 2 - 1, dy = (y + 0.5f) / Height * 2 - 1;
                // Distance from the centre, scaled so a corner is 1: t stays 0 up to 0.42 and
                // reaches 1 at the corner. Halfway down a side edge the distance is 0.707, so t is
                // about 0.495.
                float t = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f) - 0.42f) / 0.58f, 0f, 1f);
                // Smoothstep eases both ends of the rise. With t at 0.495 and strength 0.27, keep
                // is about 0.867, which turns a channel of 200 into 173.
                float keep = 1 - t * t * (3 - 2 * t) * strength;
                var c = plain[x, y];
                pixels[y * Width + x] = new Color((byte)(c.R * keep + 0.5f), (byte)(c.G * keep + 0.5f), (byte)(c.B * keep + 0.5f), (byte)255);
            }
        }

        return Picture.FromPixels(Width, Height, pixels);
    }

    [WindowFact]
    public void TheVignetteInTheScenesShadersLooksLikeALayerOverThePicture() => WithDemo((scene, ui, world, target) =>
    {
        var vignette = VignetteOf(world);
        // The world is not stepped between the two drawings, so the intensity alone sets them
        // apart.
        vignette.Intensity = 0;
        var plain = Draw(target, () => scene.Draw(world, new Rectangle(0, 0, Width, Height)));
        vignette.Intensity = 0.3f;
        var folded = Draw(target, () => scene.Draw(world, new Rectangle(0, 0, Width, Height)));

        var layered = Vignetted(plain, 0.3f * 0.9f);
        Assert.True(folded.Difference(layered) < 2, $"mean difference {folded.Difference(layered):0.00} of 255");
        // Gives the limit of 2 its meaning: shaders that ignored the vignette would be more than 4
        // away from the layered picture and fail above.
        Assert.True(plain.Difference(layered) > 4, "the vignette darkens the picture visibly");
    });

    [WindowFact]
    public void IconsFromTheirTexturesLookLikeIconsDrawnFromShapes() => WithDemo((scene, ui, world, target) =>
    {
        var area = new Rectangle(0, 0, Width, Height);
        ui.CacheIcons = false;
        var shapes = Draw(target, () => ui.Draw(world, area));
        ui.CacheIcons = true;
        // A few pictures are made a frame (none in the first); the rest are drawn from shapes meanwhile.
        var cached = Draw(target, () => ui.Draw(world, area));
        Assert.InRange(ui.IconPictures.Count, 0, 2);
        // Each Draw is a whole frame, so ten more let the cache fill over several frames before it
        // is counted.
        for (int i = 0; i < 10; i++) cached = Draw(target, () => ui.Draw(world, area));
        int made = ui.IconPictures.Count;
        long firstUses = FirstUse.Made;
        var again = Draw(target, () => ui.Draw(world, area));

        Assert.True(made >= 8, $"{made} icons cached");
        // Once the cache has settled, a further frame must not move this counter, and its pixels
        // must match the previous frame exactly.
        Assert.Equal(firstUses, FirstUse.Made);
        Assert.True(cached.Difference(shapes) < 2, $"mean difference {cached.Difference(shapes):0.00} of 255");
        Assert.Equal(0, again.Difference(cached));
    });

    /// <summary>
    /// Returns the profile's own vignette, so setting its intensity changes what the scene draws
    /// next.
    /// </summary>
    private static Vignette VignetteOf(World world)
    {
        var volumes = new List<PostProcessVolume>();
        world.FindComponents(volumes);
        Assert.True(volumes[0].Profile.TryGet<Vignette>(out var v));
        return v;
    }

    /// <summary>
    /// The window comes first because renderers and textures need its graphics context. On the way
    /// out the target is unloaded, then the renderers are disposed, and only then does the window
    /// close, even when the test throws.
    /// </summary>
    private static void WithDemo(Action<SceneRenderer, UiRenderer, World, RenderTexture2D> test)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, "layer test");
        try
        {
            using var scene = new SceneRenderer();
            using var ui = new UiRenderer();
            var world = DemoScene.Create(new MemoryLog(), 300, moving: false, extras: true);
            DemoScene.Boot(world);
            world.Step(1f / 60);
            var target = Raylib.LoadRenderTexture(Width, Height);
            try
            {
                // Pictures and keyframes made first, so both drawings show the same crowd.
                for (int i = 0; i < 3; i++) Draw(target, () => scene.Draw(world, new Rectangle(0, 0, Width, Height)));
                test(scene, ui, world, target);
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

    private static Picture Draw(RenderTexture2D target, Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(target);
        // The target keeps its old contents between frames, so each drawing starts from the same
        // colour.
        Raylib.ClearBackground(new Color(30, 60, 90, 255));
        draw();
        Raylib.EndTextureMode();
        Raylib.EndDrawing();
        // Render textures are stored bottom row first, so these pictures are upside down. That
        // does no harm here: both sides of a comparison are flipped alike, and the vignette is
        // symmetric from top to bottom.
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
