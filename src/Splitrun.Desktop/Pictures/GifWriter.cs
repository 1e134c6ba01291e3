using System.Buffers.Binary;

namespace Splitrun.Desktop.Pictures;

/// <summary>
/// Writes an animated GIF, a frame at a time, looping forever. Each frame gets its own palette of the 255
/// colours that best cover it (median cut), and a pixel that shows what the frame before it left there is
/// written see-through, so a still sky costs next to nothing.
/// </summary>
internal sealed class GifWriter : IDisposable
{
    private const int Colours = 255;
    private const byte SeeThrough = 255;

    private readonly Stream file;
    private readonly int width;
    private readonly int height;
    private readonly byte[] shown;
    private readonly byte[] indices;
    private readonly int[] lookup = new int[1 << 15];
    private bool first = true;

    public GifWriter(Stream file, int width, int height)
    {
        if (width < 1 || height < 1 || width > ushort.MaxValue || height > ushort.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(width), "a GIF is 1 to 65535 pixels a side");
        this.file = file;
        this.width = width;
        this.height = height;
        shown = new byte[width * height * 3];
        indices = new byte[width * height];
        file.Write("GIF89a"u8);
        Span<byte> screen = stackalloc byte[7];
        BinaryPrimitives.WriteUInt16LittleEndian(screen, (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(screen[2..], (ushort)height);
        file.Write(screen); // no global palette: each frame brings its own
        // Loops for ever.
        file.Write([0x21, 0xFF, 0x0B, .. "NETSCAPE2.0"u8, 0x03, 0x01, 0x00, 0x00, 0x00]);
    }

    public int Frames { get; private set; }

    /// <summary>Adds a frame of RGBA pixels, top row first, shown for <paramref name="centiseconds"/>.</summary>
    public void Add(ReadOnlySpan<byte> rgba, int centiseconds)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("the frame is smaller than the picture", nameof(rgba));
        var palette = Palette(rgba);
        Array.Fill(lookup, -1);
        for (int p = 0, s = 0; p < indices.Length; p++, s += 4)
        {
            int key = (rgba[s] >> 3) << 10 | (rgba[s + 1] >> 3) << 5 | rgba[s + 2] >> 3;
            int index = lookup[key];
            if (index < 0) lookup[key] = index = Nearest(palette, rgba[s], rgba[s + 1], rgba[s + 2]);
            int c = index * 3, at = p * 3;
            if (!first && shown[at] == palette[c] && shown[at + 1] == palette[c + 1] && shown[at + 2] == palette[c + 2])
            {
                indices[p] = SeeThrough;
                continue;
            }

            indices[p] = (byte)index;
            shown[at] = palette[c];
            shown[at + 1] = palette[c + 1];
            shown[at + 2] = palette[c + 2];
        }

        // Graphic control: kept on screen under the next frame, see-through index, the delay.
        Span<byte> control = [0x21, 0xF9, 0x04, 0x05, 0, 0, SeeThrough, 0x00];
        BinaryPrimitives.WriteUInt16LittleEndian(control[4..], (ushort)Math.Clamp(centiseconds, 2, ushort.MaxValue));
        file.Write(control);
        Span<byte> descriptor = stackalloc byte[10];
        descriptor[0] = 0x2C;
        BinaryPrimitives.WriteUInt16LittleEndian(descriptor[5..], (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(descriptor[7..], (ushort)height);
        descriptor[9] = 0x80 | 7; // a local palette of 256 entries
        file.Write(descriptor);
        var table = new byte[256 * 3];
        palette.CopyTo(table, 0);
        file.Write(table);
        Lzw.Write(file, indices, codeSize: 8);
        first = false;
        Frames++;
    }

    public void Dispose()
    {
        file.WriteByte(0x3B);
        file.Flush();
    }

    // The frame's colours, by median cut over a sample of its pixels: the box with the widest spread of a
    // channel is split at that channel's median until there are enough boxes; each box gives its mean.
    private static byte[] Palette(ReadOnlySpan<byte> rgba)
    {
        int pixels = rgba.Length / 4, step = Math.Max(1, pixels / 40000);
        var sample = new int[(pixels + step - 1) / step];
        for (int i = 0, p = 0; i < sample.Length; i++, p += step * 4)
            sample[i] = rgba[p] << 16 | rgba[p + 1] << 8 | rgba[p + 2];
        // Each box with its widest channel and that channel's spread, found once when the box is made.
        var boxes = new List<(int Start, int Count, int Channel, int Spread)> { Box(sample, 0, sample.Length) };
        while (boxes.Count < Colours)
        {
            int widest = -1, spread = 0;
            for (int b = 0; b < boxes.Count; b++)
            {
                if (boxes[b].Count >= 2 && boxes[b].Spread > spread) (widest, spread) = (b, boxes[b].Spread);
            }

            if (widest < 0) break;
            var (start, count, channel, _) = boxes[widest];
            int shift = 16 - 8 * channel;
            var span = sample.AsSpan(start, count);
            var keys = new int[count];
            for (int i = 0; i < count; i++) keys[i] = span[i] >> shift & 0xFF;
            keys.AsSpan().Sort(span);
            int half = count / 2;
            boxes[widest] = Box(sample, start, half);
            boxes.Add(Box(sample, start + half, count - half));
        }

        var palette = new byte[boxes.Count * 3];
        for (int b = 0; b < boxes.Count; b++)
        {
            long r = 0, g = 0, bl = 0;
            var span = sample.AsSpan(boxes[b].Start, boxes[b].Count);
            foreach (int c in span)
            {
                r += c >> 16 & 0xFF;
                g += c >> 8 & 0xFF;
                bl += c & 0xFF;
            }

            int n = Math.Max(1, span.Length);
            palette[b * 3] = (byte)(r / n);
            palette[b * 3 + 1] = (byte)(g / n);
            palette[b * 3 + 2] = (byte)(bl / n);
        }

        return palette;
    }

    private static (int Start, int Count, int Channel, int Spread) Box(int[] sample, int start, int count)
    {
        int r0 = 255, r1 = 0, g0 = 255, g1 = 0, b0 = 255, b1 = 0;
        foreach (int c in sample.AsSpan(start, count))
        {
            int r = c >> 16 & 0xFF, g = c >> 8 & 0xFF, b = c & 0xFF;
            (r0, r1) = (Math.Min(r0, r), Math.Max(r1, r));
            (g0, g1) = (Math.Min(g0, g), Math.Max(g1, g));
            (b0, b1) = (Math.Min(b0, b), Math.Max(b1, b));
        }

        int channel = r1 - r0 >= g1 - g0 && r1 - r0 >= b1 - b0 ? 0 : g1 - g0 >= b1 - b0 ? 1 : 2;
        return (start, count, channel, Math.Max(0, new[] { r1 - r0, g1 - g0, b1 - b0 }[channel]));
    }

    private static int Nearest(byte[] palette, int r, int g, int b)
    {
        int best = 0, bestDistance = int.MaxValue;
        for (int i = 0; i < palette.Length; i += 3)
        {
            int dr = palette[i] - r, dg = palette[i + 1] - g, db = palette[i + 2] - b;
            int d = 2 * dr * dr + 4 * dg * dg + 3 * db * db;
            if (d < bestDistance) (best, bestDistance) = (i / 3, d);
        }

        return best;
    }

    /// <summary>GIF's variable-width LZW: codes of up to 12 bits, packed low bit first in sub-blocks of at most 255 bytes.</summary>
    internal static class Lzw
    {
        public static void Write(Stream file, ReadOnlySpan<byte> indices, int codeSize)
        {
            file.WriteByte((byte)codeSize);
            var output = new Blocks(file);
            int clear = 1 << codeSize, end = clear + 1;
            var table = new Dictionary<int, int>(4096);
            int next = end + 1, width = codeSize + 1;
            output.Code(clear, width);
            int prefix = indices.Length > 0 ? indices[0] : 0;
            for (int i = 1; i < indices.Length; i++)
            {
                int key = prefix << 8 | indices[i];
                if (table.TryGetValue(key, out int code))
                {
                    prefix = code;
                    continue;
                }

                output.Code(prefix, width);
                if (next < 4096)
                {
                    table[key] = next++;
                    // The decoder's table runs one code behind: it widens once the next code needs another bit.
                    if (next > 1 << width && width < 12) width++;
                }
                else
                {
                    output.Code(clear, width);
                    table.Clear();
                    next = end + 1;
                    width = codeSize + 1;
                }

                prefix = indices[i];
            }

            if (indices.Length > 0) output.Code(prefix, width);
            output.Code(end, width);
            output.Finish();
        }

        private sealed class Blocks(Stream file)
        {
            private readonly byte[] block = new byte[256];
            private int length;
            private int bits;
            private int pending;

            public void Code(int code, int width)
            {
                pending |= code << bits;
                bits += width;
                while (bits >= 8)
                {
                    Byte((byte)pending);
                    pending >>= 8;
                    bits -= 8;
                }
            }

            public void Finish()
            {
                if (bits > 0) Byte((byte)pending);
                Flush();
                file.WriteByte(0);
            }

            private void Byte(byte b)
            {
                block[1 + length++] = b;
                if (length == 255) Flush();
            }

            private void Flush()
            {
                if (length == 0) return;
                block[0] = (byte)length;
                file.Write(block, 0, length + 1);
                length = 0;
            }
        }
    }
}
