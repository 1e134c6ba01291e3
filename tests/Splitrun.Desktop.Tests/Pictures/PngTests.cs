/*
 * Checks the PNG encoder against a second decoder: a small picture of four bytes a pixel goes
 * through Png.Encode into a temporary file, and raylib loads it back for comparison pixel by
 * pixel. Png.ReadSize is tried on the encoded bytes and on bytes that are no PNG.
 */
using Raylib_cs;
using Splitrun.Desktop.Pictures;

namespace Splitrun.Desktop.Tests.Pictures;

public class PngTests
{
    [Fact]
    public void AnEncodedPictureDecodesToTheSamePixelsTopRowFirst()
    {
        const int w = 7, h = 3;
        var argb = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            argb[i * 4] = 255;
            argb[i * 4 + 1] = (byte)(i * 11);
            // The last pixel, i = 20, gets 220 and 115 here, so neither channel wraps.
            argb[i * 4 + 2] = (byte)(255 - i * 7);
            // Blue is 0, 100 or 200 by row, so rows written in another order would not match.
            argb[i * 4 + 3] = (byte)(i / w * 100);
        }

        var file = Path.GetTempFileName() + ".png";
        try
        {
            File.WriteAllBytes(file, Png.Encode(argb, w, h));
            Assert.Equal((w, h), Png.ReadSize(File.ReadAllBytes(file)));
            var image = Raylib.LoadImage(file);
            try
            {
                Assert.Equal((w, h), (image.Width, image.Height));
                for (int i = 0; i < w * h; i++)
                {
                    var c = Raylib.GetImageColor(image, i % w, i / w);
                    Assert.Equal((argb[i * 4 + 1], argb[i * 4 + 2], argb[i * 4 + 3], (byte)255), (c.R, c.G, c.B, c.A));
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void NotAPngIsToldApart() =>
        Assert.Throws<InvalidDataException>(() => Png.ReadSize(new byte[30]));
}
