using System.Collections.Concurrent;
using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// The UI's fonts: the game's own TTF loaded once per pixel size it is drawn at (scaling a font up is blocky),
/// or raylib's built-in font should its glyphs fail to load. Text is drawn from a reused codepoint buffer, so drawing
/// allocates nothing once a size is loaded. Sizes known ahead (<see cref="Prepare"/>) have their glyphs
/// drawn on worker threads, so first use only makes the texture. Each atlas carries a white block
/// (<see cref="WhiteTexels"/>) that shapes can be drawn with, so text and shapes share one texture and the
/// software renderer is not handed a new draw call at every switch between them.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    // Shipped inside the binary (Fonts/, with its licence), so text looks the same on every machine.
    private const string RegularResource = "fonts/DejaVuSans.ttf";
    private const string BoldResource = "fonts/DejaVuSans-Bold.ttf";

    // ASCII and the few others the game's texts use.
    internal static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<int, Font> loaded = new();
    private readonly ConcurrentDictionary<int, Task<Glyphs>> prepared = new();
    private int[] buffer = new int[64];

    public Font Get(bool bold, int pixels)
    {
        pixels = Math.Clamp(pixels, 6, 400);
        int key = Key(bold, pixels);
        if (loaded.TryGetValue(key, out var font)) return font;
        var glyphs = prepared.TryRemove(key, out var drawing) ? drawing.GetAwaiter().GetResult() : Glyphs.Draw(FontFile(bold), pixels);
        font = glyphs.IsMade ? glyphs.ToFont() : Raylib.GetFontDefault();
        if (glyphs.IsMade) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        loaded[key] = font;
        FirstUse.Note();
        return font;
    }

    /// <summary>
    /// Starts drawing a size's glyphs on a worker thread, for a <see cref="Get"/> to come; safe from any
    /// thread. Needs no window: only the texture waits for first use.
    /// </summary>
    public void Prepare(bool bold, int pixels)
    {
        pixels = Math.Clamp(pixels, 6, 400);
        prepared.GetOrAdd(Key(bold, pixels), _ => Task.Run(() => Glyphs.Draw(FontFile(bold), pixels)));
    }

    private static int Key(bool bold, int pixels) => pixels * 2 + (bold ? 1 : 0);

    /// <summary>The white block of a font this loaded from a TTF (inside it, so filtering stays white); none for the built-in font.</summary>
    public static Rectangle? WhiteTexels(Font font) =>
        font.Texture.Id == Raylib.GetFontDefault().Texture.Id
            ? null
            : new Rectangle(1, font.Texture.Height - WhiteBlock + 1, WhiteBlock - 2, WhiteBlock - 2);

    /// <summary>The TTF file a weight is drawn from, read from the binary once.</summary>
    internal static byte[] FontFile(bool bold) => bold ? Bold.Value : Regular.Value;

    private static readonly Lazy<byte[]> Regular = new(() => Resource(RegularResource));
    private static readonly Lazy<byte[]> Bold = new(() => Resource(BoldResource));

    private static byte[] Resource(string name)
    {
        using var stream = typeof(UiFonts).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"the build left out {name}");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    // Rows added under the glyphs for the white block.
    private const int WhiteBlock = 4;

    /// <summary>The width of a line of text in pixels.</summary>
    public unsafe float Measure(Font font, ReadOnlySpan<char> text, float size)
    {
        float scale = size / font.BaseSize, width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int index = Raylib.GetGlyphIndex(font, text[i]);
            var glyph = font.Glyphs[index];
            width += glyph.AdvanceX != 0 ? glyph.AdvanceX * scale : font.Recs[index].Width * scale;
        }

        return width;
    }

    public unsafe void Draw(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        if (text.Length == 0) return;
        if (buffer.Length < text.Length) buffer = new int[Math.Max(text.Length, buffer.Length * 2)];
        for (int i = 0; i < text.Length; i++) buffer[i] = text[i];
        fixed (int* p = buffer) Raylib.DrawTextCodepoints(font, p, text.Length, position, size, 0f, color);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        list.AddRange([0xA0, 0xB7, 0xD7, 0xE9, 0xE8, 0xE0, 0xFC, 0xF6, 0xE4, 0x2026, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2190, 0x2192]);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in loaded.Values)
        {
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        }

        loaded.Clear();
        foreach (var glyphs in prepared.Values) glyphs.GetAwaiter().GetResult().Free();
        prepared.Clear();
    }

    // One size's glyphs and their atlas picture, as raylib's font loader makes them, before the texture.
    private readonly unsafe struct Glyphs(GlyphInfo* info, Rectangle* recs, Image atlas, int size)
    {
        private const int Padding = 4;

        public bool IsMade => info is not null;

        public static Glyphs Draw(byte[] file, int size)
        {
            fixed (byte* data = file)
            fixed (int* codepoints = Codepoints)
            {
                var info = Raylib.LoadFontData(data, file.Length, size, codepoints, Codepoints.Length, FontType.Default);
                if (info is null) return default;
                Rectangle* recs;
                var atlas = Raylib.GenImageFontAtlas(info, &recs, Codepoints.Length, size, Padding, 0);
                // Below the glyphs, so their places in the atlas stay as they are.
                Raylib.ImageResizeCanvas(ref atlas, atlas.Width, atlas.Height + WhiteBlock, 0, 0, Color.Blank);
                Raylib.ImageDrawRectangle(ref atlas, 0, atlas.Height - WhiteBlock, WhiteBlock, WhiteBlock, Color.White);
                return new Glyphs(info, recs, atlas, size);
            }
        }

        /// <summary>The font, its atlas made a texture (the window's thread only); the picture is freed.</summary>
        public Font ToFont()
        {
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = Codepoints.Length,
                GlyphPadding = Padding,
                Texture = Raylib.LoadTextureFromImage(atlas),
                Recs = recs,
                Glyphs = info,
            };
            Raylib.UnloadImage(atlas);
            return font;
        }

        public void Free()
        {
            if (!IsMade) return;
            Raylib.UnloadFontData(info, Codepoints.Length);
            Raylib.MemFree(recs);
            Raylib.UnloadImage(atlas);
        }
    }
}
