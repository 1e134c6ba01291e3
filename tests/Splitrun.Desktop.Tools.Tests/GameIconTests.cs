/*
 * Checks the game's icon at three stages: the raw pixels GameIcon draws, the Windows and Mac
 * container files it builds in memory, and the files the icon command writes to disk. The
 * containers are parsed here by hand from their byte layouts, and Png.ReadSize then confirms the
 * dimensions of the pictures inside.
 */
using System.Buffers.Binary;
using Splitrun.Desktop.Pictures;

namespace Splitrun.Desktop.Tools.Tests;

/// <summary>The icon at every size is a rounded square with the orange runner in it, and the icon files hold those pictures.</summary>
public sealed class GameIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(512)]
    public void EachSizeIsARoundedSquareWithTheRunnerInIt(int size)
    {
        var rgba = GameIcon.Draw(size);
        // Pixels are four bytes each, row by row, with alpha last: at size 16, pixel (1, 8) has
        // its alpha at (8 * 16 + 1) * 4 + 3 = 519.
        byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];

        Assert.Equal(size * size * 4, rgba.Length);
        // Corners clear, the middle of each side and the centre solid.
        Assert.All(new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) }, c => Assert.Equal(0, Alpha(c.Item1, c.Item2)));
        // The probes sit a tenth of the size in from each side, clear of the outermost pixels: at
        // size 16 they are (8, 1), (1, 8), (8, 14) and (14, 8).
        Assert.All(new[] { (size / 2, size / 10), (size / 10, size / 2), (size / 2, size - 1 - size / 10), (size - 1 - size / 10, size / 2) }, c => Assert.Equal(255, Alpha(c.Item1, c.Item2)));
        // The runner: plenty of orange (red high, blue low) at every size, 16 pixels too.
        int orange = 0;
        for (int i = 0; i < rgba.Length; i += 4)
            if (rgba[i + 3] == 255 && rgba[i] > 190 && rgba[i + 2] < 80) orange++;
        // At size 16 this allows 16 to 128 orange pixels; the upper bound fails an icon that is
        // orange all over.
        Assert.InRange(orange, size * size / 16, size * size / 2);
    }

    [Fact]
    public void TheWindowsAndMacIconFilesHoldAPngOfEachOfTheirSizes()
    {
        var ico = GameIcon.Ico();
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var icoSizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // A 6-byte header comes first, then one 16-byte entry per picture.
            var entry = ico.AsSpan(6 + 16 * i);
            // The width has a single byte, so 256 is stored as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal((size, size), Png.ReadSize(ico.AsSpan(offset, length)));
            icoSizes.Add(size);
        }

        Assert.Equal([16, 24, 32, 48, 64, 128, 256], icoSizes);

        var icns = GameIcon.Icns();
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var icnsSizes = new List<int>();
        for (int at = 8; at < icns.Length;)
        {
            // A chunk's length counts its own 8-byte header, so the PNG takes length - 8 bytes and
            // adding length lands on the next chunk.
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            icnsSizes.Add(Png.ReadSize(icns.AsSpan(at + 8, length - 8)).Width);
            at += length;
        }

        Assert.Equal([16, 32, 64, 128, 256, 512], icnsSizes);
    }

    [Fact]
    public void TheIconCommandWritesEveryFileAPackageNeeds()
    {
        var dir = Directory.CreateTempSubdirectory("splitrun-icon-").FullName;
        try
        {
            var run = CliRun.Of("icon", "--out", dir);

            Assert.Equal(0, run.Code);
            foreach (int size in GameIcon.Sizes)
                Assert.Equal((size, size), Png.ReadSize(File.ReadAllBytes(Path.Combine(dir, $"splitrun-{size}.png"))));
            Assert.True(File.Exists(Path.Combine(dir, "splitrun.ico")) && File.Exists(Path.Combine(dir, "splitrun.icns")));
            // Without --out the command must be refused with exit code 2.
            Assert.Equal(2, CliRun.Of("icon").Code);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
