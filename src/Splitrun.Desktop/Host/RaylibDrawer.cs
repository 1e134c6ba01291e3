/*
 * Draws one frame of the player's window through raylib and reads pictures back from it. Draw
 * opens raylib's drawing and leaves it open; the window's EndFrame closes it, so pictures and clip
 * frames are taken in between, from what Draw has just put down. ChooseScale either fixes the
 * scale in the shared ScenePass or sets up an AutoScale, which Finish feeds with each frame's work
 * time to set the next frame's scale. The drawer owns the renderers and the clip it is given and
 * disposes them.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Splitrun.Desktop.Pictures;
using Splitrun.Desktop.Rendering;
using Splitrun.Engine.Scene;
using Color = Raylib_cs.Color;

namespace Splitrun.Desktop.Host;

/// <summary>The window's drawing: the scene (at its render scale), the UI, the checker's refusal, the notice, pictures and the clip.</summary>
internal sealed class RaylibDrawer : IFrameDrawer
{
    private static readonly Color BarColor = new(18, 26, 46, 255);
    public static readonly Color RefusedColor = new(190, 30, 40, 235);

    private readonly ScenePass pass;
    private readonly FramePass frame;
    private readonly UiRenderer ui;
    private ClipRecorder? clip;
    private readonly Action<string> mark;
    private readonly Action<string> warn;
    /// <summary>
    /// Null while a fixed scale is chosen, and until ChooseScale has run; Finish then leaves the
    /// scale alone.
    /// </summary>
    private AutoScale? auto;
    private bool drawn;

    public RaylibDrawer(SceneRenderer scene, UiRenderer ui, ClipRecorder? clip, Action<string> mark, Action<string> warn)
    {
        Scene = scene;
        pass = new ScenePass(scene);
        this.ui = ui;
        frame = new FramePass(pass, ui);
        this.clip = clip;
        this.mark = mark;
        this.warn = warn;
    }

    public SceneRenderer Scene { get; }

    public void ChooseScale(float? scale, int fps)
    {
        if (scale is float s)
        {
            pass.Scale = s;
            auto = null;
        }
        else
        {
            // The target is seconds per frame: 60 fps gives about 0.0167. The pass keeps its
            // present scale until the next Finish.
            auto = new AutoScale(1f / fps);
        }
    }

    public void Draw(World world, Rectangle box, Vector3 cameraShake, string? refused, ScreenshotNotice notice)
    {
        Scene.CameraOffset = cameraShake;
        Raylib.BeginDrawing();
        frame.Draw(world, box, BarColor, overlaid: refused is not null || notice.Text is not null);
        if (refused is not null) DrawRefused(box, refused);
        if (!drawn) mark("first ui");
        notice.Draw(ui.Fonts, box);
        drawn = true;
    }

    public void SavePicture(string file, Rectangle box)
    {
        // Raylib batches its draws, so what is still queued must be flushed or it would be missing
        // from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageCrop(ref image, box);
            // Opaque, whatever blending left in the window's alpha.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (dir is not null) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, file)) warn($"screenshot {file} could not be written");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public bool CaptureClip(double time, Rectangle box) => clip?.Capture(time, box) == true;

    public void Finish(Stopwatch work)
    {
        if (auto is null) return;
        // The software renderer finishes the frame here rather than in the swap, so its time counts as work.
        ScenePass.WaitForDrawing();
        pass.Scale = auto.Next((float)work.Elapsed.TotalSeconds);
    }

    public void EndClip()
    {
        // Clearing the field makes a second call harmless, as when Dispose follows an explicit
        // EndClip, and CaptureClip returns false from then on.
        clip?.Dispose();
        clip = null;
    }

    // The checker's line along the foot of the game (the HUD keeps the top), wrapped to its width, until the file is good again.
    private void DrawRefused(Rectangle box, string message)
    {
        var fonts = ui.Fonts;
        // A box 500 wide gives 14 pixel text; narrow boxes stop at 12.
        float size = MathF.Max(12, MathF.Round(box.Width * 0.028f));
        var font = fonts.Get(false, (int)size);
        var lines = new List<string>();
        var line = "";
        foreach (var word in message.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // A word too wide for the box still gets a line of its own, since an empty line is
            // never pushed out before it.
            if (line.Length > 0 && fonts.Measure(font, next, size) > box.Width - 2 * size)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = next;
            }
        }

        if (line.Length > 0) lines.Add(line);
        // Two lines at size 14 make (2 + 0.8) * 14 * 1.25 = 49 pixels.
        float height = (lines.Count + 0.8f) * size * 1.25f;
        float top = box.Y + box.Height - height;
        Raylib.DrawRectangleRec(new Rectangle(box.X, top, box.Width, height), RefusedColor);
        for (int i = 0; i < lines.Count; i++)
            fonts.Draw(font, lines[i], new Vector2(MathF.Round(box.X + size), MathF.Round(top + size * 0.5f + i * size * 1.25f)), size, Color.White);
    }

    public void Dispose()
    {
        EndClip();
        frame.Dispose();
        pass.Dispose();
        Scene.Dispose();
        ui.Dispose();
    }
}
