using Raylib_cs;

namespace Splitrun.Desktop.Tests;

/// <summary>A PNG's pixels, read with raylib's image loader (no window needed).</summary>
internal sealed class Picture
{
    private readonly Color[] pixels;

    private Picture(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public Color this[int x, int y] => pixels[y * Width + x];

    public static Picture Load(string file)
    {
        var image = Raylib.LoadImage(file);
        if (image.Width == 0) throw new InvalidDataException($"{file} is not a picture");
        try
        {
            return FromImage(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A PNG scaled to the given size, so pictures taken at different sizes can be compared.</summary>
    public static Picture Load(string file, int width, int height)
    {
        var image = Raylib.LoadImage(file);
        if (image.Width == 0) throw new InvalidDataException($"{file} is not a picture");
        try
        {
            Raylib.ImageResize(ref image, width, height);
            return FromImage(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A copy of an image's pixels; the image stays the caller's.</summary>
    public static Picture FromImage(Image image)
    {
        var copy = new Color[image.Width * image.Height];
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++) copy[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
        }

        return new Picture(image.Width, image.Height, copy);
    }

    /// <summary>A copy of a region of the picture (fractions of its width and height).</summary>
    public Picture Region(float x0, float y0, float x1, float y1)
    {
        int left = (int)(x0 * Width), top = (int)(y0 * Height), w = (int)(x1 * Width) - left, h = (int)(y1 * Height) - top;
        var copy = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) copy[y * w + x] = this[left + x, top + y];
        }

        return new Picture(w, h, copy);
    }

    /// <summary>The share of pixels the test accepts.</summary>
    public double Share(Func<Color, bool> test)
    {
        int n = 0;
        foreach (var c in pixels)
        {
            if (test(c)) n++;
        }

        return (double)n / pixels.Length;
    }

    /// <summary>The share of pixels of the region (fractions of the picture) the test accepts.</summary>
    public double Share(float x0, float y0, float x1, float y1, Func<Color, bool> test)
    {
        int n = 0, all = 0;
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
        {
            for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++, all++)
            {
                if (test(this[x, y])) n++;
            }
        }

        return all == 0 ? 0 : (double)n / all;
    }

    /// <summary>Mean absolute difference of the channels of the averages of square blocks, 0..255.</summary>
    public double BlockDifference(Picture other, int block)
    {
        if (other.Width != Width || other.Height != Height) throw new ArgumentException("the pictures differ in size");
        double sum = 0;
        int blocks = 0;
        for (int by = 0; by + block <= Height; by += block)
        {
            for (int bx = 0; bx + block <= Width; bx += block, blocks++)
            {
                long r = 0, g = 0, b = 0;
                for (int y = by; y < by + block; y++)
                {
                    for (int x = bx; x < bx + block; x++)
                    {
                        r += this[x, y].R - other[x, y].R;
                        g += this[x, y].G - other[x, y].G;
                        b += this[x, y].B - other[x, y].B;
                    }
                }

                sum += (Math.Abs(r) + Math.Abs(g) + Math.Abs(b)) / (double)(block * block);
            }
        }

        return blocks == 0 ? 0 : sum / (blocks * 3.0);
    }

    /// <summary>Mean absolute difference of the channels, 0..255.</summary>
    public double Difference(Picture other)
    {
        if (other.Width != Width || other.Height != Height) throw new ArgumentException("the pictures differ in size");
        double sum = 0;
        for (int i = 0; i < pixels.Length; i++)
        {
            sum += Math.Abs(pixels[i].R - other.pixels[i].R) + Math.Abs(pixels[i].G - other.pixels[i].G) + Math.Abs(pixels[i].B - other.pixels[i].B);
        }

        return sum / (pixels.Length * 3.0);
    }
}
