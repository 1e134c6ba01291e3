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
internal sealed class ScenePass(SceneRenderer scene) : IDisposable
{
    public const float MinScale = 0.25f;

    private RenderTexture2D target;
    private readonly Upscale upscale = new();
    private (int Width, int Height) size;
    private ulong last;
    private bool haveLast;
    // Whether the gathered scene is the one of the frame before.
    private bool same;
    // Whether the off-screen picture holds the scene of the last signature.
    private bool holds;

    public SceneRenderer Renderer => scene;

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
        Gather(world, box);
        Draw(box);
    }

    /// <summary>
    /// Finds what the scene will draw into the game area, drawing nothing yet: its signature, with the size it
    /// is drawn at. Then <see cref="Draw(Rectangle)"/> draws it, or <see cref="Skip"/> drops it.
    /// </summary>
    public ulong Gather(World world, Rectangle box)
    {
        float scale = Math.Clamp(Scale, MinScale, 1f);
        // Whole pixels, as the viewport takes them.
        int width = Math.Max(1, (int)(scale < 0.999f ? MathF.Round(box.Width * scale) : box.Width));
        int height = Math.Max(1, (int)(scale < 0.999f ? MathF.Round(box.Height * scale) : box.Height));
        scene.Gather(world, Camera.FindMain(world), width, height);
        // What each figure is drawn as counts in the signature.
        scene.Prepare();
        ulong signature = scene.Signature;
        same = haveLast && signature == last && DrawnSize == (width, height);
        DrawnSize = (width, height);
        last = signature;
        haveLast = true;
        return signature;
    }

    /// <summary>Drops the gathered scene undrawn: a picture that holds it shows instead.</summary>
    public void Skip()
    {
        Resting = true;
        scene.Discard();
    }

    /// <summary>Draws the gathered scene over the game area, or shows the kept picture of it.</summary>
    public void Draw(Rectangle box)
    {
        var (width, height) = DrawnSize;
        bool scaled = width != (int)box.Width || height != (int)box.Height;
        Resting = same && holds && size == (width, height);
        if (Resting)
        {
            RestingFrames++;
            scene.Discard();
            Present(box, scaled, drawn: false);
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
        Present(box, scaled, drawn: true);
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
        size = (width, height);
        holds = false;
    }

    // The picture over the game area: pixel for pixel at full scale, else scaled up; on the software renderer by
    // a copy through memory where it can (drawn: the picture was drawn this frame, else it is the one shown before).
    private void Present(Rectangle box, bool scaled, bool drawn)
    {
        var (width, height) = size;
        if (Gl.Software && upscale.Copy(target.Id, width, height, box, drawn)) return;
        if (!scaled && Gl.Copy(target.Id, new Rectangle(0, 0, width, height), height, 0, box, RenderTarget.Size.Height)) return;
        upscale.Draw(target.Texture, width, height, box);
    }

    /// <summary>Waits until the graphics driver has drawn everything asked of it so far.</summary>
    public static void WaitForDrawing() => Gl.Finish();

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        upscale.Dispose();
    }
}
