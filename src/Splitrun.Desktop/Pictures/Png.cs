/*
 * Builds a whole PNG in memory and reads the size back out of one. The two public encoders differ
 * only in the row copier they hand to the private Encode, which writes the signature, then a
 * header, a single data chunk and the end chunk. Chunk frames each of these with its length, type
 * and checksum, using a CRC table built once when the class is initialised.
 */
using System.IO.Compression;

namespace Splitrun.Desktop.Pictures;

/// <summary>Writes pictures as PNG: 8-bit RGB, rows unfiltered, deflated.</summary>
internal static class Png
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Encodes a picture of four bytes a pixel (alpha, red, green, blue), top row first; alpha is dropped.</summary>
    public static byte[] Encode(byte[] argb, int width, int height) =>
        Encode(argb, width, height, channels: 3, (from, row) =>
        {
            // Starts at 1 to leave the filter byte alone; for a width of 2 the row has 7 bytes and
            // the pixels land at 1 and 4.
            for (int at = 1; at < row.Length; at += 3, from += 4)
            {
                row[at] = argb[from + 1];
                row[at + 1] = argb[from + 2];
                row[at + 2] = argb[from + 3];
            }
        });

    /// <summary>Encodes a picture of four bytes a pixel (red, green, blue, alpha), top row first, alpha kept.</summary>
    public static byte[] EncodeWithAlpha(byte[] rgba, int width, int height) =>
        Encode(rgba, width, height, channels: 4, (from, row) => rgba.AsSpan(from, row.Length - 1).CopyTo(row.AsSpan(1)));

    /// <summary>
    /// The copier gets the byte offset of a row's first pixel and the row buffer, and must fill
    /// that buffer from index 1 to its end.
    /// </summary>
    private static byte[] Encode(byte[] pixels, int width, int height, int channels, Action<int, byte[]> copyRow)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "a picture has at least one pixel");
        // Multiplied as long so a huge size cannot wrap past the test; once it passes, the int row
        // offsets below stay within the array's length.
        if (pixels.Length < (long)width * height * 4) throw new ArgumentException("the picture is too small", nameof(pixels));
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8;
        // Colour type 6 is RGB with alpha, 2 is plain RGB. The three header bytes after it stay
        // zero: deflate, the standard filter set, no interlacing.
        header[9] = channels == 4 ? (byte)6 : (byte)2;
        Chunk(file, "IHDR", header);

        using var data = new MemoryStream();
        // Closed before the data is taken, since disposing writes the last compressed bytes and
        // the zlib checksum.
        using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
        {
            // One buffer serves all rows; its first byte stays 0, PNG's mark for an unfiltered
            // row.
            var row = new byte[1 + width * channels];
            for (int y = 0; y < height; y++)
            {
                copyRow(y * width * 4, row);
                z.Write(row);
            }
        }

        Chunk(file, "IDAT", data.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>Width and height from a PNG's header.</summary>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> png)
    {
        // 24 bytes reach just past the height: 8 of signature, 4 of chunk length, 4 of type, then
        // 4 each for width and height.
        if (png.Length < 24 || png[0] != 0x89 || png[1] != (byte)'P' || png[12] != (byte)'I' || png[15] != (byte)'R')
            throw new InvalidDataException("not a PNG file");
        return ((int)ReadBigEndian(png, 16), (int)ReadBigEndian(png, 20));
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        WriteBigEndian(head, 0, (uint)body.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(body);
        // The checksum covers the type and the body but not the length; the running value carries
        // from one to the other and is inverted only at the end.
        uint crc = Crc(head.AsSpan(4), 0xFFFFFFFF);
        crc = Crc(body, crc) ^ 0xFFFFFFFF;
        var tail = new byte[4];
        WriteBigEndian(tail, 0, crc);
        s.Write(tail);
    }

    private static uint Crc(ReadOnlySpan<byte> bytes, uint crc)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight steps, one per bit, low bit first: 128 shifts down to 1 in seven, and the
            // eighth turns it into 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }

        return table;
    }

    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint ReadBigEndian(ReadOnlySpan<byte> b, int at) =>
        (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
}
