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
/// On such a renderer, a frame that differs from the one before only in a few small places (a start screen
/// whose crowd idles under a pulsing hand, with the camera at rest) draws only those places again, clipped
/// to them, over the picture the window still holds: the same pixels drawing it whole would give there.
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
    private readonly ChangedAreas changes = new();
    // Whether the window holds the last frame's picture, as drawn (nothing drawn over it).
    private bool windowHolds;
    private (int Width, int Height) lastWindow;
    // Pixels at the game area's corners as the last whole frame left them, to tell that the window still holds it.
    private readonly uint[] corners = new uint[4];
    private readonly bool[] cornerKnown = new bool[4];
    private bool partsFailed;

    public ScenePass Scene => scene;

    /// <summary>Whether the last frame was the kept picture, drawing neither scene nor UI.</summary>
    public bool Resting { get; private set; }

    /// <summary>Whether the last frame drew nothing at all: the window still held its picture.</summary>
    public bool Untouched { get; private set; }

    /// <summary>Frames that showed the kept picture, all told, and those of them that drew nothing at all.</summary>
    public long RestingFrames { get; private set; }
    public long UntouchedFrames { get; private set; }

    /// <summary>Frames that drew only the places that changed, all told.</summary>
    public long PartFrames { get; private set; }

    /// <summary>Whether the last frame drew only the places that changed.</summary>
    public bool DrewParts { get; private set; }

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
        DrewParts = false;
        // The driver may still hold buffers of the old size on the first frame at a new one: nothing is read back
        // from the window until a frame at this size has been shown (a read past a stale buffer faults in the driver).
        bool settled = lastWindow == window;
        bool held = windowHolds && settled;
        lastWindow = window;
        windowHolds = !overlaid;
        bool changedOnly = false;
        if (Gl.Software && !partsFailed)
        {
            var drawn = scene.DrawnSize;
            changedOnly = changes.Find(scene.Renderer, drawUi ? ui : null, box) && drawn.Width == size.Item1 && drawn.Height == size.Item2;
        }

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
        if (!same && changedOnly && held && CornersHeld(box, window.Height))
        {
            DrawChanged(world, box, clear, drawUi);
            return;
        }

        // A scene drawn at a lower scale is shown opaque over the whole game area: only the bars around it need clearing.
        if (scene.DrawnSize != size) FrameClear.Outside(box, window, clear);
        else FrameClear.Clear(clear);
        scene.Draw(box);
        if (drawUi) ui.Draw(world, box);
        // A frame that changed in places only, yet was drawn whole, is followed by frames that may draw just their
        // changes: they need to know that the window still holds it.
        if (changedOnly && !overlaid && settled) ReadCorners(box, window.Height);
        else Array.Clear(cornerKnown);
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

    // Only the changed rectangles, each cleared and drawn again (scene and UI) under its clip.
    private void DrawChanged(World world, Rectangle box, Color clear, bool drawUi)
    {
        DrewParts = true;
        PartFrames++;
        var renderer = scene.Renderer;
        renderer.Prepare();
        var rectangles = changes.Rectangles;
        for (int i = 0; i < rectangles.Count; i++)
        {
            var r = rectangles[i];
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            FrameClear.Clear(clear);
            renderer.Render(box, again: true);
            if (drawUi) ui.Draw(world, box, r);
            Raylib.EndScissorMode();
            for (int c = 0; c < 4; c++)
            {
                var (x, y) = Corner(box, c);
                if (x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height) cornerKnown[c] = false;
            }
        }

        renderer.Discard();
    }

    private static (int X, int Y) Corner(Rectangle box, int c) =>
        ((int)box.X + ((c & 1) == 0 ? 0 : (int)box.Width - 1), (int)box.Y + ((c & 2) == 0 ? 0 : (int)box.Height - 1));

    private void ReadCorners(Rectangle box, int windowHeight)
    {
        for (int c = 0; c < 4; c++)
        {
            var (x, y) = Corner(box, c);
            corners[c] = Gl.Pixel(x, y, windowHeight);
            cornerKnown[c] = true;
        }
    }

    // Whether the window still holds the last frame at a corner the frames since have not drawn; should it not,
    // every frame is drawn whole from then on.
    private bool CornersHeld(Rectangle box, int windowHeight)
    {
        for (int c = 0; c < 4; c++)
        {
            if (!cornerKnown[c]) continue;
            var (x, y) = Corner(box, c);
            if (Gl.Pixel(x, y, windowHeight) == corners[c]) return true;
            partsFailed = true;
            return false;
        }

        return false;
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
        windowHolds = false;
        changes.Forget();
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
