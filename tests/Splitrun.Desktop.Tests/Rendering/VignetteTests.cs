using Raylib_cs;
using Splitrun.Desktop.Rendering;
using Splitrun.Engine.Scene;
using Color = Raylib_cs.Color;

namespace Splitrun.Desktop.Tests.Rendering;

/// <summary>
/// The darkened screen edges are worked into each layer's vertices: the picture must be the one a darkening
/// worked out for every pixel of the finished picture would give.
/// </summary>
public sealed class VignetteTests
{
    private const int Width = SceneWindow.Width, Height = SceneWindow.Height;
    private const float Strength = 0.3f * 0.9f;

    [WindowTheory]
    [InlineData(1)]
    [InlineData(300)]
    public void TheEdgesDarkenAsIfEveryPixelWereDarkenedAfterwards(int minis) => SceneWindow.Run(minis, extras: true, (scene, world, target) =>
    {
        // A few frames first: the crowd's pictures are made the frame after they are asked for.
        Draw(scene, world, target, SceneLayers.All, frames: 3);
        var plain = Draw(scene, world, target, SceneLayers.All & ~SceneLayers.Vignette, frames: 1);
        var darkened = Draw(scene, world, target, SceneLayers.All, frames: 1);

        double error = 0, cornerShade = 0;
        int corners = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float shade = Shade(x, y);
                Color p = plain[x, y], d = darkened[x, y];
                error += Math.Abs(d.R - p.R * (1 - shade)) + Math.Abs(d.G - p.G * (1 - shade)) + Math.Abs(d.B - p.B * (1 - shade));
                if (shade > Strength * 0.9f && p.R + p.G + p.B > 60)
                {
                    cornerShade += 1 - (d.R + d.G + d.B) / (double)(p.R + p.G + p.B);
                    corners++;
                }
            }
        }

        error /= Width * Height * 3.0;
        Assert.True(error < 1.5, $"mean difference {error:0.00} of 255 from the darkening worked out per pixel");
        Assert.True(corners > 1000, "the corners show something to darken");
        Assert.InRange(cornerShade / corners, Strength * 0.85, Strength * 1.05);
    });

    // The darkening of one pixel: clear over the middle, rising smoothly into the corners.
    private static float Shade(int x, int y)
    {
        float dx = (x + 0.5f) / Width * 2 - 1, dy = (y + 0.5f) / Height * 2 - 1;
        float t = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f) - 0.42f) / 0.58f, 0f, 1f);
        return t * t * (3 - 2 * t) * Strength;
    }

    private static Picture Draw(SceneRenderer scene, World world, RenderTexture2D target, SceneLayers layers, int frames)
    {
        scene.Layers = layers;
        return SceneWindow.Draw(scene, world, target, frames);
    }
}
