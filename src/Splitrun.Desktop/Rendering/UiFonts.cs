using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// The UI's fonts: a system TTF loaded once per pixel size it is drawn at (scaling a font up is blocky), or
/// raylib's built-in font when no TTF is found. Text is drawn from a reused codepoint buffer, so drawing
/// allocates nothing once a size is loaded.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    ];

    // ASCII and the few others the game's texts use.
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly Dictionary<int, Font> loaded = new();
    private int[] buffer = new int[64];

    public UiFonts()
    {
        regularPath = FirstExisting(RegularCandidates);
        boldPath = FirstExisting(BoldCandidates) ?? regularPath;
    }

    public bool HasTrueType => regularPath is not null;

    public Font Get(bool bold, int pixels)
    {
        pixels = Math.Clamp(pixels, 6, 400);
        int key = pixels * 2 + (bold ? 1 : 0);
        if (loaded.TryGetValue(key, out var font)) return font;
        var path = bold ? boldPath : regularPath;
        font = path is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(path, pixels, Codepoints, Codepoints.Length);
        if (path is not null) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        loaded[key] = font;
        FirstUse.Note();
        return font;
    }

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

    private static string? FirstExisting(string[] paths)
    {
        foreach (var p in paths)
        {
            if (File.Exists(p)) return p;
        }

        return null;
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
            if (regularPath is not null) Raylib.UnloadFont(f);
        }

        loaded.Clear();
    }
}
