using Raylib_cs;
using Splitrun.Engine.Scene;
using Color = Raylib_cs.Color;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// A window frame's drawing: cleared, the scene over the game area, the UI over it. A frame that would draw
/// what the one before drew (the same scene and UI signatures: a pause, a menu, an end view nobody touches)
/// is kept as drawn, and while nothing changes the kept picture is copied into the window instead of
/// drawing anything. On a software renderer, whose swap leaves the back buffer as it was, not even that:
/// once the window holds the picture and nothing was drawn over it, a frame leaves it alone. The first
/// change draws the frame afresh. Under a UI that moves, the scene pass still rests on its own.
/// </summary>
internal sealed class FramePass(ScenePass scene, UiRenderer ui) : IDisposable
{
    private RenderTexture2D kept;
    private (int Width, int Height) keptSize;
    private ulong last;
    private bool haveLast;
    // Whether the kept picture holds the frame of the last signature.
    private bool holds;
    // Frames in a row after which the window's back buffer held the kept picture and nothing else.
    private int clean;
    // A pixel of the kept picture, to tell that the back buffer still holds it.
    private uint mark;
    private bool untouchedFailed;

    public ScenePass Scene => scene;

    /// <summary>Whether the last frame was the kept picture, drawing neither scene nor UI.</summary>
    public bool Resting { get; private set; }

    /// <summary>Whether the last frame drew nothing at all: the window still held its picture.</summary>
    public bool Untouched { get; private set; }

    /// <summary>Frames that showed the kept picture, all told, and those of them that drew nothing at all.</summary>
    public long RestingFrames { get; private set; }
    public long UntouchedFrames { get; private set; }

    /// <summary>
    /// Draws the frame into the window: the clear colour, the scene and (unless told not to) the UI over the
    /// game area. <paramref name="overlaid"/>: something will be drawn over it this frame.
    /// </summary>
    public void Draw(World world, Rectangle box, Color clear, bool overlaid = false, bool drawUi = true)
    {
        ulong signature = scene.Gather(world, box);
        var s = Signature64.Start;
        s.Add(signature);
        s.Add(drawUi ? ui.Signature(world, box) : 0UL);
        s.Add(new System.Numerics.Vector4(box.X, box.Y, box.Width, box.Height));
        var window = RenderTarget.Size;
        s.Add(new System.Numerics.Vector4(window.Width, window.Height, clear.R | clear.G << 8 | clear.B << 16, clear.A));
        bool same = haveLast && s.Value == last;
        last = s.Value;
        haveLast = true;
        var size = ((int)box.Width, (int)box.Height);
        Resting = same && holds && keptSize == size;
        Untouched = false;
        if (Resting)
        {
            RestingFrames++;
            scene.Skip();
            Untouched = clean >= 2 && Gl.Software && !untouchedFailed && StillHeld(box, window.Height);
            if (Untouched)
            {
                UntouchedFrames++;
            }
            else
            {
                // The bars too, where the back buffer may hold anything.
                if (!Gl.Software) FrameClear.Clear(clear);
                Gl.Copy(kept.Id, Whole(keptSize), keptSize.Height, 0, box, window.Height);
            }

            clean = overlaid ? 0 : clean + 1;
            return;
        }

        holds = false;
        clean = 0;
        FrameClear.Clear(clear);
        scene.Draw(box);
        if (drawUi) ui.Draw(world, box);
        // Twice the same: kept as drawn, so the frames after it copy it until something changes.
        if (same && Gl.CanCopy && Keep(size))
        {
            holds = Gl.Copy(0, box, window.Height, kept.Id, Whole(keptSize), keptSize.Height);
            if (holds)
            {
                mark = Gl.Pixel((int)(box.X + box.Width / 2), (int)(box.Y + box.Height / 2), window.Height);
                if (!overlaid) clean = 1;
            }
        }
    }

    // Whether the window's back buffer still shows the kept picture at its middle: should the driver's swap not
    // keep it after all, every resting frame copies the picture again from then on.
    private bool StillHeld(Rectangle box, int windowHeight)
    {
        if (Gl.Pixel((int)(box.X + box.Width / 2), (int)(box.Y + box.Height / 2), windowHeight) == mark) return true;
        untouchedFailed = true;
        return false;
    }

    /// <summary>Forgets the kept pictures: the next frame draws everything again.</summary>
    public void Invalidate()
    {
        holds = false;
        haveLast = false;
        clean = 0;
        scene.Invalidate();
    }

    private bool Keep((int Width, int Height) size)
    {
        if (kept.Id != 0 && keptSize == size) return true;
        if (kept.Id != 0) Raylib.UnloadRenderTexture(kept);
        kept = Raylib.LoadRenderTexture(size.Width, size.Height);
        keptSize = size;
        return kept.Id != 0;
    }

    private static Rectangle Whole((int Width, int Height) size) => new(0, 0, size.Width, size.Height);

    public void Dispose()
    {
        if (kept.Id != 0) Raylib.UnloadRenderTexture(kept);
        kept = default;
    }
}
