using System.Numerics;
using Raylib_cs;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;
using Color = Raylib_cs.Color;
using EngineColor = Splitrun.Engine.Scene.Color;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// Draws a world's canvases over the 3D view: every graphic's mesh (with canvas-group alpha already in its
/// colour), texts in a real font laid out in their box, pictures by sprite name, and buttons held down
/// drawn pressed (darker and a little smaller).
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly UiFonts fonts = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> graphics = new();
    private readonly UiMesh mesh = new();
    // The texture shapes are drawn with: the last font's, while its white block serves.
    private uint shapesTexture;
    private Font lastFont;
    // Of the last signature: what the canvases share, and each graphic's hash with the screen box it draws within.
    private ulong stage;
    private readonly List<UiPart> parts = new();

    public UiFonts Fonts => fonts;

    /// <summary>Gives every canvas the letterboxed area it covers, in window pixels; call before input and drawing.</summary>
    public static void Layout(World world, Rectangle area, List<Canvas> canvases)
    {
        world.UiEvents.CollectCanvases(canvases);
        foreach (var canvas in canvases)
        {
            canvas.ScreenSize = new Vector2(area.Width, area.Height);
            canvas.ScreenOrigin = new Vector2(area.X, area.Y);
        }
    }

    public void Draw(World world, Rectangle area) => Draw(world, area, area);

    /// <summary>
    /// Draws only what falls inside <paramref name="clip"/> (window pixels), leaving the rest of the window as it
    /// was; graphics that the last <see cref="Signature"/> placed wholly outside it are skipped.
    /// </summary>
    public void Draw(World world, Rectangle area, Rectangle clip)
    {
        Layout(world, area, canvases);
        bool whole = WindowRects.Same(clip, area);
        var c = WindowRects.Intersect(area, clip);
        Raylib.BeginScissorMode((int)c.X, (int)c.Y, (int)c.Width, (int)c.Height);
        int n = 0;
        foreach (var canvas in canvases)
        {
            canvas.CollectGraphics(graphics);
            float scale = canvas.ScaleFactor;
            for (int i = 0; i < graphics.Count; i++, n++)
            {
                if (!whole && n < parts.Count && !WindowRects.Overlap(parts[n].Box, c)) continue;
                DrawGraphic(canvas, scale, graphics[i]);
            }
        }

        Raylib.EndScissorMode();
        RestoreShapesTexture();
    }

    /// <summary>
    /// A hash of everything <see cref="Draw(World, Rectangle)"/> would draw in the area (every quad's corners and colour, texts,
    /// fonts, icons, buttons held down): two frames with the same one draw the same UI. Lays the canvases out.
    /// </summary>
    public ulong Signature(World world, Rectangle area)
    {
        Layout(world, area, canvases);
        parts.Clear();
        var shared = Signature64.Start;
        shared.Add(new Vector4(area.X, area.Y, area.Width, area.Height));
        foreach (var canvas in canvases)
        {
            canvas.CollectGraphics(graphics);
            shared.Add(new Vector4(canvas.ScreenOrigin.X, canvas.ScreenOrigin.Y, canvas.ScaleFactor, graphics.Count));
            float scale = canvas.ScaleFactor;
            for (int i = 0; i < graphics.Count; i++)
            {
                if (parts.Count == parts.Capacity) FirstUse.Note();
                parts.Add(Part(canvas, scale, graphics[i], area));
            }
        }

        stage = shared.Value;
        var s = Signature64.Start;
        s.Add(stage);
        foreach (var part in parts) s.Add(part.Hash);
        return s.Value;
    }

    /// <summary>Of the last <see cref="Signature"/>: a hash of what every graphic shares (the canvases' places and sizes, how many graphics).</summary>
    public ulong StageSignature => stage;

    /// <summary>Of the last <see cref="Signature"/>: each graphic in drawing order, a hash of it and the window box it draws within.</summary>
    public ReadOnlySpan<UiPart> Parts => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(parts);

    private UiPart Part(Canvas canvas, float scale, Graphic g, Rectangle area)
    {
        var s = Signature64.Start;
        g.PopulateMesh(mesh);
        s.Add(mesh.QuadCount);
        if (mesh.QuadCount == 0) return new UiPart(s.Value, default);
        var button = PressedButton(g.SceneObject);
        s.Add(button is null ? 0 : 1);
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        bool turned = false;
        float height = 0;
        foreach (var quad in mesh.Quads)
        {
            s.Add(new Vector4(quad.BottomLeft.X, quad.BottomLeft.Y, quad.TopLeft.X, quad.TopLeft.Y));
            s.Add(new Vector4(quad.TopRight.X, quad.TopRight.Y, quad.BottomRight.X, quad.BottomRight.Y));
            s.Add(quad.Color.ToVector4());
            Vector2 bottomLeft = canvas.CanvasToScreen(quad.BottomLeft), topLeft = canvas.CanvasToScreen(quad.TopLeft);
            Vector2 topRight = canvas.CanvasToScreen(quad.TopRight), bottomRight = canvas.CanvasToScreen(quad.BottomRight);
            var frame = ScreenFrame.FromCorners(bottomLeft, topLeft, topRight, bottomRight);
            turned |= frame.IsTurned;
            height = MathF.Max(height, frame.Size.Y);
            Extend(bottomLeft);
            Extend(topLeft);
            Extend(topRight);
            Extend(bottomRight);
        }

        // Where drawing may reach past the quads: pictures a little; texts, laid out in the box, by their widest
        // line and their lines' height (turned ones anywhere).
        float pad = 2;
        switch (g)
        {
            case UiText text:
                s.Add(text.Text.GetHashCode());
                s.Add(new Vector4(text.FontSize, text.UiRect.Height, (int)text.Alignment, text.Bold ? 1 : 0));
                if (turned) return new UiPart(s.Value, area);
                float size = FontPixels(text, height, scale);
                if (size < 1f || text.Text.Length == 0) break;
                // As the text is laid out in its box: its widest line placed as aligned.
                var font = fonts.Get(text.Bold, (int)MathF.Round(size));
                var chars = text.Text.AsSpan();
                int lines = 1, start = 0;
                float widest = 0;
                for (int i = 0; i <= chars.Length; i++)
                {
                    if (i < chars.Length && chars[i] != '\n') continue;
                    widest = MathF.Max(widest, fonts.Measure(font, chars[start..i], size));
                    if (i < chars.Length) lines++;
                    start = i + 1;
                }

                float boxWidth = right - left;
                float x = ((int)text.Alignment % 3) switch
                {
                    0 => left,
                    1 => left + (boxWidth - widest) / 2,
                    _ => right - widest,
                };
                left = MathF.Min(left, x);
                right = MathF.Max(right, x + widest);
                pad += MathF.Max(0, lines * size * 1.12f - height) / 2 + size * 0.2f;
                break;
            case UiImage { Sprite: { } sprite }:
                s.Add(sprite.Name.GetHashCode());
                s.Add(sprite.Border);
                // Pictures are drawn fitted to the box's shorter side, from its centre.
                pad += 0.15f * MathF.Min(right - left, bottom - top) + sprite.Border * scale;
                break;
            default:
                s.Add(-1);
                break;
        }

        return new UiPart(s.Value, new Rectangle(left - pad, top - pad, right - left + 2 * pad, bottom - top + 2 * pad));

        void Extend(Vector2 q)
        {
            left = MathF.Min(left, q.X);
            right = MathF.Max(right, q.X);
            top = MathF.Min(top, q.Y);
            bottom = MathF.Max(bottom, q.Y);
        }
    }

    // Shapes drawn next take the texture the text before them used, so the two go in one draw call.
    private void ShapesLikeText()
    {
        if (lastFont.Texture.Id == 0 || shapesTexture == lastFont.Texture.Id) return;
        if (UiFonts.WhiteTexels(lastFont) is not { } white) return;
        Raylib.SetShapesTexture(lastFont.Texture, white);
        shapesTexture = lastFont.Texture.Id;
    }

    /// <summary>Back to raylib's own white texture for shapes drawn after the UI, whose fonts may go.</summary>
    private void RestoreShapesTexture()
    {
        if (shapesTexture == 0) return;
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetShapesTexture(white, new Rectangle(0, 0, 1, 1));
        shapesTexture = 0;
    }

    /// <summary>
    /// Starts drawing the glyphs of every font size the world's texts would be drawn at in the area, on worker
    /// threads; needs no window, so start-up can do it while the window opens.
    /// </summary>
    public void PrepareFonts(World world, Rectangle area)
    {
        Layout(world, area, canvases);
        foreach (var canvas in canvases)
        {
            canvas.CollectGraphics(graphics);
            float scale = canvas.ScaleFactor;
            foreach (var g in graphics)
            {
                if (g is not UiText text || text.Text.Length == 0) continue;
                g.PopulateMesh(mesh);
                foreach (var quad in mesh.Quads)
                {
                    var frame = ScreenFrame.FromCorners(canvas.CanvasToScreen(quad.BottomLeft), canvas.CanvasToScreen(quad.TopLeft),
                        canvas.CanvasToScreen(quad.TopRight), canvas.CanvasToScreen(quad.BottomRight));
                    float size = FontPixels(text, frame.Size.Y, scale);
                    if (size >= 1f) fonts.Prepare(text.Bold, (int)MathF.Round(size));
                }
            }
        }
    }

    // The pixel size a text is drawn at in a box of the given height on screen.
    private static float FontPixels(UiText text, float boxHeight, float scale)
    {
        float rectHeight = text.UiRect.Height;
        float rectScale = rectHeight > 0 ? boxHeight / (rectHeight * scale) : 1f;
        return text.FontSize * scale * rectScale;
    }

    private void DrawGraphic(Canvas canvas, float scale, Graphic g)
    {
        g.PopulateMesh(mesh);
        if (mesh.QuadCount == 0) return;
        var button = PressedButton(g.SceneObject);
        float press = button is null ? 1f : 0.94f;
        Vector2 pivot = default;
        if (button is not null)
        {
            var rect = button.SceneObject.GetComponent<UiRect>();
            pivot = rect is null ? default : canvas.CanvasToScreen(rect.CanvasCenter);
        }

        var quads = mesh.Quads;
        for (int q = 0; q < quads.Length; q++)
        {
            var quad = quads[q];
            var bl = canvas.CanvasToScreen(quad.BottomLeft);
            var tl = canvas.CanvasToScreen(quad.TopLeft);
            var tr = canvas.CanvasToScreen(quad.TopRight);
            var br = canvas.CanvasToScreen(quad.BottomRight);
            if (button is not null)
            {
                bl = pivot + (bl - pivot) * press;
                tl = pivot + (tl - pivot) * press;
                tr = pivot + (tr - pivot) * press;
                br = pivot + (br - pivot) * press;
            }

            var color = quad.Color;
            if (button is not null) color = new EngineColor(color.R * 0.82f, color.G * 0.82f, color.B * 0.82f, color.A);
            if (color.A <= 0.003f) continue;
            var c = SceneRenderer.ToColor(color);
            if (g is not UiText) ShapesLikeText();
            if (g is UiText || g is UiImage { Sprite: { } known } && Icons.Knows(known.Name))
                DrawInFrame(g, ScreenFrame.FromCorners(bl, tl, tr, br), scale * press, c);
            else
                Quad(bl, tl, tr, br, c);
        }
    }

    // Texts and icons are laid out upright in the quad's own box, then turned and placed with it; an upright
    // box is drawn without the transform so its text stays on whole pixels.
    private void DrawInFrame(Graphic g, in ScreenFrame frame, float scale, Color c)
    {
        if (frame.Size.X < 0.5f || frame.Size.Y < 0.5f) return;
        bool turned = frame.IsTurned;
        var origin = turned ? Vector2.Zero : frame.Center;
        var box = new Rectangle(origin.X + frame.Left, origin.Y + frame.Top, frame.Size.X, frame.Size.Y);
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(frame.Center.X, frame.Center.Y, 0);
            Rlgl.Rotatef(frame.AngleDegrees, 0, 0, 1);
        }

        if (g is UiText text) DrawText(text, box, scale, c, snap: !turned);
        else if (g is UiImage { Sprite: { } sprite }) Icons.Draw(sprite.Name, box, c, sprite.Border * scale);

        if (turned) Rlgl.PopMatrix();
    }

    // Lays the text out in its box: lines split on '\n', aligned as asked, with a soft drop shadow.
    private void DrawText(UiText text, Rectangle box, float scale, Color color, bool snap)
    {
        var s = text.Text.AsSpan();
        if (s.Length == 0) return;
        float boxHeight = box.Height, boxWidth = box.Width;
        var tl = new Vector2(box.X, box.Y);
        float size = FontPixels(text, boxHeight, scale);
        if (size < 1f) return;
        var font = fonts.Get(text.Bold, (int)MathF.Round(size));
        lastFont = font;
        float lineHeight = size * 1.12f;
        int lines = 1;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\n') lines++;
        }

        float blockHeight = lines * lineHeight;
        int row = (int)text.Alignment / 3, column = (int)text.Alignment % 3;
        float top = row switch
        {
            0 => tl.Y,
            1 => tl.Y + (boxHeight - blockHeight) / 2,
            _ => tl.Y + boxHeight - blockHeight,
        };
        var shadow = new Color((byte)16, (byte)24, (byte)56, (byte)(color.A * 0.5f));
        float offset = MathF.Max(1f, MathF.Round(size * 0.06f));
        int start = 0, line = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            var piece = s[start..i];
            float width = fonts.Measure(font, piece, size);
            float x = column switch
            {
                0 => tl.X,
                1 => tl.X + (boxWidth - width) / 2,
                _ => tl.X + boxWidth - width,
            };
            var at = new Vector2(x, top + line * lineHeight + (lineHeight - size) / 2);
            if (snap) at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
            fonts.Draw(font, piece, at + new Vector2(0, offset), size, shadow);
            fonts.Draw(font, piece, at, size, color);
            start = i + 1;
            line++;
        }
    }

    // The button whose press a graphic shows: its own object's, or one above it on the same canvas.
    private static UiButton? PressedButton(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<UiButton>();
            if (b is not null) return b.IsPressed ? b : null;
            if (t.SceneObject.GetComponent<Canvas>() is not null) return null;
        }

        return null;
    }

    private static void Quad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Color c)
    {
        Icons.Triangle(bl, tl, tr, c);
        Icons.Triangle(bl, tr, br, c);
    }

    public void Dispose() => fonts.Dispose();
}

/// <summary>One graphic of a UI frame: a hash of how it is drawn, and a box (window pixels) it draws within.</summary>
internal readonly record struct UiPart(ulong Hash, Rectangle Box);
