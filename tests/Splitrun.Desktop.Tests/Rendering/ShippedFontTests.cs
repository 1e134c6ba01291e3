/*
 * Checks that each weight loads byte for byte as its font file in the source tree, and that shown
 * text stays within the characters listed in UiFonts.Codepoints. The two tests depend on each
 * other: one proves that listed characters have glyphs, the other that collected text uses only
 * listed characters. GlyphIndex reads the font's cmap table itself, so the glyph check does not
 * rely on a font loader.
 */
using System.Buffers.Binary;
using Splitrun.Desktop.Rendering;
using Splitrun.Engine.Services;
using Splitrun.Engine.UI;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;

namespace Splitrun.Desktop.Tests.Rendering;

/// <summary>
/// Text is drawn from the font files the game ships, never a system font, and those files hold a glyph for
/// every character the game draws.
/// </summary>
public sealed class ShippedFontTests
{
    [Theory]
    [InlineData(false, "DejaVuSans.ttf")]
    [InlineData(true, "DejaVuSans-Bold.ttf")]
    public void EachWeightIsTheShippedFileWithAGlyphForEveryCharacterTheGameDraws(bool bold, string file)
    {
        var shipped = File.ReadAllBytes(Repository.File("src", "Splitrun.Desktop", "Fonts", file));
        var loaded = UiFonts.FontFile(bold);

        Assert.Equal(shipped, loaded);
        var missing = UiFonts.Codepoints.Where(c => GlyphIndex(loaded, c) == 0).Select(c => $"U+{c:X4}").ToList();
        Assert.Empty(missing);
        Assert.Equal(0, GlyphIndex(loaded, 0x4E00)); // the lookup can tell a missing glyph
    }

    [Fact]
    public void EveryTextOnScreenThroughAPlayedLevelAndOnEachLevelsStartIsInTheFontsCharacters()
    {
        var shown = new HashSet<string>(StringComparer.Ordinal);
        string levels = LevelFolder.ShippedDirectory();
        foreach (var solution in Directory.EnumerateFiles(Path.Combine(levels, "solutions"), "level-*.txt"))
        {
            // The slice drops the prefix, so "level-12.txt" gives 12.
            int level = int.Parse(Path.GetFileNameWithoutExtension(solution)["level-".Length..]);
            var session = new GameSession(new GameOptions
            {
                LevelsDirectory = levels,
                Scene = new MainSceneValues { Level = level },
                Recorder = new PlayRecorder(),
            });
            // Each level's start screen, with its name; the first level on through its tutorial, play and win.
            var script = level == 1 ? InputScript.FromArgument(solution) : InputScript.Empty;
            FrameRunner.Run(session, new SimOptions { Script = script, MaxTime = level == 1 ? 120 : 0.5 });
            // Texts are read once per level, after Run returns.
            Collect(session, shown);
        }

        var characters = UiFonts.Codepoints.ToHashSet();
        // Line breaks are where the renderer starts a line, not glyphs.
        var outside = shown.Where(t => t.Any(c => c != '\n' && !characters.Contains(c))).ToList();
        Assert.Empty(outside);
        // An empty collection would pass the check above, so this proves that text was gathered.
        Assert.Contains(shown, t => t.Contains("LEVEL", StringComparison.OrdinalIgnoreCase));
    }

    private static void Collect(GameSession session, HashSet<string> into)
    {
        var texts = new List<UiText>();
        session.World.FindComponents(texts);
        foreach (var t in texts) into.Add(t.Text);
    }

    // The glyph a TrueType file's Unicode character map gives a codepoint (0: none).
    private static int GlyphIndex(byte[] font, int codepoint)
    {
        // TrueType numbers are big-endian; positions count from the start of the file.
        int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
        int U32(int at) => (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));
        int cmap = -1;
        for (int i = 0, tables = U16(4); i < tables; i++)
        {
            // Table records are 16 bytes each from byte 12, with the tag first and the table's
            // offset 8 bytes in.
            if (font.AsSpan(12 + 16 * i, 4).SequenceEqual("cmap"u8)) cmap = U32(12 + 16 * i + 8);
        }

        Assert.True(cmap >= 0, "no character map");
        for (int i = 0, maps = U16(cmap + 2); i < maps; i++)
        {
            int record = cmap + 4 + 8 * i;
            int table = cmap + U32(record + 4);
            // Platform 3, encoding 1 is the Windows Unicode map, and format 4 holds 16-bit
            // codepoints only.
            if (U16(record) != 3 || U16(record + 2) != 1 || U16(table) != 4) continue;
            int segments = U16(table + 6) / 2;
            // Four parallel arrays, with a padding word after the first: for 2 segments they start
            // at table + 14, 20, 24 and 28.
            int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                // Segments are sorted by end, so the first one ending at or past the codepoint is
                // the only one that can hold it.
                if (U16(ends + 2 * s) < codepoint) continue;
                int start = U16(starts + 2 * s), delta = U16(deltas + 2 * s), range = U16(ranges + 2 * s);
                if (start > codepoint) return 0;
                // The sum wraps at 16 bits: codepoint 65 with delta 65508 gives glyph 37.
                if (range == 0) return (codepoint + delta) & 0xFFFF;
                // A nonzero range is a byte offset from its own place in the array.
                int glyph = U16(ranges + 2 * s + range + 2 * (codepoint - start));
                return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
            }

            return 0;
        }

        throw new InvalidDataException("no Unicode character map of format 4");
    }
}
