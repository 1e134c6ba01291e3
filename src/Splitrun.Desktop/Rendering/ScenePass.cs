using System.Runtime.InteropServices;
using Raylib_cs;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Color = Raylib_cs.Color;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// The scene's part of a window frame, under the UI. At full scale it is drawn straight into the window; at a
/// lower render scale, into an off-screen picture of that share of the game area's size, scaled up over it.
/// A scene that stands still (the same <see cref="SceneRenderer.Signature"/> two frames running: a pause, a
/// menu, an end view over a world that does not move) is drawn once more into the off-screen picture, which
/// then shows for as long as nothing in it changes: only the UI over it is drawn again.
/// </summary>
internal sealed unsafe class ScenePass(SceneRenderer scene) : IDisposable
{
    public const float MinScale = 0.25f;

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBit = 0x4000, Nearest = 0x2600, Linear = 0x2601;

    // OpenGL's own copy between framebuffers (raylib's binding of it takes no arguments); none where it
    // cannot be found, and the picture is drawn as a quad instead.
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit;
    private static delegate* unmanaged<void> finish;
    private static bool looked;

    private RenderTexture2D target;
    private (int Width, int Height) size;
    private ulong last;
    private bool haveLast;
    // Whether the off-screen picture holds the scene of the last signature.
    private bool holds;

    /// <summary>The share of the game area's width and height the scene is drawn at (from a quarter to 1).</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Whether the last frame showed the kept picture instead of drawing the scene.</summary>
    public bool Resting { get; private set; }

    /// <summary>Frames that showed the kept picture, all told.</summary>
    public long RestingFrames { get; private set; }

    /// <summary>The size in pixels the scene was last drawn at.</summary>
    public (int Width, int Height) DrawnSize { get; private set; }

    public void Draw(World world, Rectangle box)
    {
        float scale = Math.Clamp(Scale, MinScale, 1f);
        bool scaled = scale < 0.999f;
        // Whole pixels, as the viewport takes them.
        int width = Math.Max(1, (int)(scaled ? MathF.Round(box.Width * scale) : box.Width));
        int height = Math.Max(1, (int)(scaled ? MathF.Round(box.Height * scale) : box.Height));
        scene.Gather(world, Camera.FindMain(world), width, height);
        ulong signature = scene.Signature;
        bool same = haveLast && signature == last && DrawnSize == (width, height);
        DrawnSize = (width, height);
        last = signature;
        haveLast = true;
        Resting = same && holds && size == (width, height);
        if (Resting)
        {
            RestingFrames++;
            scene.Discard();
            Present(box, scaled);
            return;
        }

        if (!scaled && !same)
        {
            holds = false;
            scene.Render(new Rectangle(box.X, box.Y, width, height));
            return;
        }

        // Into the off-screen picture: at the render scale, or kept for a scene that stands still.
        Ensure(width, height);
        Raylib.BeginTextureMode(target);
        FrameClear.Clear(Color.Black);
        scene.Render(new Rectangle(0, 0, width, height));
        Raylib.EndTextureMode();
        holds = true;
        Present(box, scaled);
    }

    /// <summary>Forgets the kept picture: the next frame draws the scene again.</summary>
    public void Invalidate()
    {
        holds = false;
        haveLast = false;
    }

    private void Ensure(int width, int height)
    {
        if (target.Id != 0 && size == (width, height)) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) throw new InvalidOperationException("the graphics driver gave no render texture for the scene");
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        size = (width, height);
        holds = false;
    }

    // The picture over the game area: copied pixel for pixel at full scale, else scaled up smoothly; by OpenGL's
    // copy between framebuffers, else as a textured quad.
    private void Present(Rectangle box, bool scaled)
    {
        Rlgl.DrawRenderBatchActive();
        var (width, height) = size;
        Look();
        if (blit != null)
        {
            int windowHeight = RenderTarget.Size.Height;
            int x = (int)box.X, y = windowHeight - (int)(box.Y + box.Height);
            Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            blit(0, 0, width, height, x, y, x + (scaled ? (int)box.Width : width), y + (scaled ? (int)box.Height : height), ColorBit, scaled ? Linear : Nearest);
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            return;
        }

        // Opaque: the picture's alpha is what blending left in it. Pixel for pixel at full scale.
        Raylib.SetTextureFilter(target.Texture, scaled ? TextureFilter.Bilinear : TextureFilter.Point);
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), box, System.Numerics.Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Waits until the graphics driver has drawn everything asked of it so far.</summary>
    public static void WaitForDrawing()
    {
        Look();
        Rlgl.DrawRenderBatchActive();
        if (finish != null) finish();
    }

    private static void Look()
    {
        if (looked) return;
        looked = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return;
        if (NativeLibrary.TryGetExport(gl, "glBlitFramebuffer", out var entry))
            blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)entry;
        if (NativeLibrary.TryGetExport(gl, "glFinish", out entry)) finish = (delegate* unmanaged<void>)entry;
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
