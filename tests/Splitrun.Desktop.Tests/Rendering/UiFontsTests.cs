using Raylib_cs;
using Splitrun.Desktop.Rendering;
using Splitrun.Desktop.Platform;
using Splitrun.Game.Levels;

namespace Splitrun.Desktop.Tests.Rendering;

/// <summary>
/// A font size drawn ahead on a worker thread, or on first use, is the font raylib's loader makes, with a
/// white block under the glyphs for shapes to be drawn with.
/// </summary>
public sealed class UiFontsTests
{
    [WindowFact]
    public unsafe void AFontPreparedAheadOrOnFirstUseIsRaylibsWithAWhiteBlock()
    {
        using var display = DisplayCheck.Connect() ?? throw new InvalidOperationException(DisplayCheck.Message);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Prepared before there is a window, as start-up does.
        var ahead = new UiFonts();
        ahead.Prepare(bold: true, 35);
        ahead.Prepare(bold: false, 19);
        Raylib.InitWindow(64, 64, "fonts test");
        try
        {
            using var onFirstUse = new UiFonts();
            foreach (var (bold, size) in new[] { (true, 35), (false, 19) })
            {
                var file = UiFonts.FontFile(bold);
                var raylibs = Raylib.LoadFontFromMemory(".ttf", file, size, UiFonts.Codepoints, UiFonts.Codepoints.Length);
                try
                {
                    foreach (var font in new[] { ahead.Get(bold, size), onFirstUse.Get(bold, size) })
                    {
                        Assert.Equal(size, font.BaseSize);
                        Assert.Equal(raylibs.GlyphCount, font.GlyphCount);
                        // The same atlas, the white block's rows added at the foot.
                        Assert.Equal((raylibs.Texture.Width, raylibs.Texture.Height + 4), (font.Texture.Width, font.Texture.Height));
                        for (int i = 0; i < font.GlyphCount; i++)
                        {
                            Assert.Equal(raylibs.Recs[i], font.Recs[i]);
                            Assert.Equal(raylibs.Glyphs[i].Value, font.Glyphs[i].Value);
                            Assert.Equal(raylibs.Glyphs[i].AdvanceX, font.Glyphs[i].AdvanceX);
                            Assert.Equal(raylibs.Glyphs[i].OffsetY, font.Glyphs[i].OffsetY);
                        }

                        var white = UiFonts.WhiteTexels(font)!.Value;
                        var image = Raylib.LoadImageFromTexture(font.Texture);
                        try
                        {
                            for (int y = (int)white.Y; y < white.Y + white.Height; y++)
                            {
                                for (int x = (int)white.X; x < white.X + white.Width; x++)
                                {
                                    var p = Raylib.GetImageColor(image, x, y);
                                    Assert.Equal((255, 255), (p.R, p.A));
                                }
                            }
                        }
                        finally
                        {
                            Raylib.UnloadImage(image);
                        }
                    }
                }
                finally
                {
                    Raylib.UnloadFont(raylibs);
                }
            }

            // A size asked for again is the same font, not a second copy.
            Assert.Equal(ahead.Get(true, 35).Texture.Id, ahead.Get(true, 35).Texture.Id);
        }
        finally
        {
            ahead.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The level checker's widths of names, which say whether a name fits the start screen, are the fonts' own or a little more.</summary>
    [WindowFact]
    public void TheCheckersNameWidthsAreTheFontsOrALittleMore()
    {
        using var display = DisplayCheck.Connect() ?? throw new InvalidOperationException(DisplayCheck.Message);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(64, 64, "fonts test");
        try
        {
            using var fonts = new UiFonts();
            int size = (int)LevelFormat.NameSize;
            Font regular = fonts.Get(false, size), bold = fonts.Get(true, size);
            for (char c = ' '; c <= '~'; c++)
            {
                // The name may be drawn in either: the checker takes the wider.
                float real = MathF.Max(fonts.Measure(regular, c.ToString(), size), fonts.Measure(bold, c.ToString(), size));
                float checkedWidth = LevelFormat.NameWidth(c.ToString());
                Assert.True(checkedWidth >= real - 0.5f && checkedWidth <= real + 0.08f * size, $"'{c}': the checker takes {checkedWidth}, the fonts draw {real}");
            }

            // A shipped name that only just fits, measured whole.
            Assert.InRange(fonts.Measure(bold, "Swing and bowl", size), 0, LevelFormat.MaxNameWidth);
        }

        finally
        {
            Raylib.CloseWindow();
        }
    }
}
