using System.Buffers.Binary;
using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Tools;

/// <summary>
/// The game's icon: a big runner and three minis on the road under a blue sky, in a rounded square. Drawn
/// from distances to its shapes at each size, so every size is sharp and smooth-edged (16 pixels reads as
/// the runner, not a blur of a big picture), and needs no window.
/// </summary>
internal static class GameIcon
{
    /// <summary>The sizes desktops ask for (the freedesktop icon theme's, and those Windows and macOS use).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private static readonly Vector3 SkyTop = Rgb(120, 205, 245);
    private static readonly Vector3 SkyBottom = Rgb(40, 140, 220);
    private static readonly Vector3 Road = Rgb(250, 244, 244);
    private static readonly Vector3 RoadBand = Rgb(232, 222, 224);
    private static readonly Vector3 RoadSide = Rgb(150, 70, 95);
    private static readonly Vector3 Runner = Rgb(246, 150, 24);
    private static readonly Vector3 RunnerShade = Rgb(205, 105, 10);
    private static readonly Vector3 Shadow = Rgb(200, 190, 196);

    // A running figure, in a unit box with its feet at y = 1: head, and the limbs as (from, to) capsules.
    private static readonly Vector2 Head = new(0.56f, 0.1f);
    private static readonly (Vector2 From, Vector2 To)[] Limbs =
    [
        (new(0.54f, 0.2f), new(0.47f, 0.58f)), // body
        (new(0.47f, 0.58f), new(0.30f, 0.76f)), // back thigh
        (new(0.30f, 0.76f), new(0.16f, 0.96f)), // back shin
        (new(0.47f, 0.58f), new(0.64f, 0.76f)), // front thigh
        (new(0.64f, 0.76f), new(0.62f, 1.00f)), // front shin
        (new(0.52f, 0.30f), new(0.36f, 0.44f)), // back arm
        (new(0.36f, 0.44f), new(0.27f, 0.33f)), // back forearm
        (new(0.52f, 0.30f), new(0.70f, 0.40f)), // front arm
        (new(0.70f, 0.40f), new(0.80f, 0.27f)), // front forearm
    ];

    private const float Margin = 0.04f;
    private const float Corner = 0.2f;
    private const float Horizon = 0.34f;

    /// <summary>The icon at a size, as RGBA bytes, top row first.</summary>
    public static byte[] Draw(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "an icon is at least 8 pixels");
        var rgba = new byte[size * size * 4];
        float pixel = 1f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                float alpha = Cover(RoundedSquare(p), pixel);
                if (alpha <= 0) continue;
                var c = Colour(p, pixel, detailed: size >= 40);
                int i = (y * size + x) * 4;
                rgba[i] = Byte(c.X);
                rgba[i + 1] = Byte(c.Y);
                rgba[i + 2] = Byte(c.Z);
                rgba[i + 3] = Byte(alpha);
            }
        }

        return rgba;
    }

    /// <summary>The size of the open window's icon.</summary>
    public const int WindowSize = 64;

    /// <summary>
    /// The icon of the open window, for its title bar and the task bar (macOS takes the app bundle's instead):
    /// <paramref name="pixels"/> from <see cref="Draw"/> at <see cref="WindowSize"/>, drawn ahead where the
    /// caller can, else drawn here.
    /// </summary>
    public static unsafe void SetOnWindow(byte[]? pixels = null)
    {
        if (OperatingSystem.IsMacOS()) return;
        const int size = WindowSize;
        if (pixels is null || pixels.Length != size * size * 4) pixels = Draw(size);
        fixed (byte* data = pixels)
        {
            Raylib.SetWindowIcon(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    public static byte[] Png(int size) => Pictures.Png.EncodeWithAlpha(Draw(size), size, size);

    /// <summary>A Windows icon file holding a PNG of each size up to 256.</summary>
    public static byte[] Ico()
    {
        var images = Sizes.Where(s => s <= 256).Select(s => (Size: s, Png: Png(s))).ToList();
        using var file = new MemoryStream();
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)images.Count);
        file.Write(head);
        int offset = 6 + 16 * images.Count;
        Span<byte> entry = stackalloc byte[16];
        foreach (var (size, png) in images)
        {
            entry.Clear();
            entry[0] = (byte)(size & 0xFF); // 256 is written 0
            entry[1] = (byte)(size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            file.Write(entry);
            offset += png.Length;
        }

        foreach (var (_, png) in images) file.Write(png);
        return file.ToArray();
    }

    /// <summary>A macOS icon file holding a PNG of each size it has a type for.</summary>
    public static byte[] Icns()
    {
        (string Type, int Size)[] types = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)];
        var images = types.Select(t => (t.Type, Png: Png(t.Size))).ToList();
        using var file = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        WriteTag(file, head, "icns", 8 + images.Sum(i => 8 + i.Png.Length));
        foreach (var (type, png) in images)
        {
            WriteTag(file, head, type, 8 + png.Length);
            file.Write(png);
        }

        return file.ToArray();
    }

    private static void WriteTag(Stream file, Span<byte> head, string type, int length)
    {
        for (int i = 0; i < 4; i++) head[i] = (byte)type[i];
        BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)length);
        file.Write(head);
    }

    // The colour inside the rounded square, shapes laid back to front, each blended by how much of the pixel it covers.
    // Small sizes leave out the minis and the road's bands: at a few pixels they are only noise around the runner.
    private static Vector3 Colour(Vector2 p, float pixel, bool detailed)
    {
        var c = Vector3.Lerp(SkyTop, SkyBottom, Math.Clamp((p.Y - Margin) / (1 - 2 * Margin), 0, 1));
        // The road, narrowing to the horizon, with a darker side and bands across it.
        float side = RoadEdge(p, 0.075f);
        c = Vector3.Lerp(c, RoadSide, Cover(side, pixel));
        float road = RoadEdge(p, 0);
        float band = detailed && MathF.Sin(MathF.Log(MathF.Max(p.Y - Horizon + 0.02f, 1e-3f)) * 9f) > 0.35f ? 1 : 0;
        c = Vector3.Lerp(c, Vector3.Lerp(Road, RoadBand, band), Cover(road, pixel));
        // Three minis behind, then the runner in front with its shadow.
        if (detailed)
        {
            foreach (var (at, height) in new[] { (new Vector2(0.6f, 0.5f), 0.12f), (new Vector2(0.71f, 0.61f), 0.15f), (new Vector2(0.66f, 0.76f), 0.18f) })
                c = Figure(c, p, at, height, pixel, 0.055f);
        }

        float shadow = !detailed ? 1 : ((p - new Vector2(0.38f, 0.875f)) / new Vector2(0.17f, 0.03f)).Length() - 1;
        c = Vector3.Lerp(c, Shadow, Cover(shadow * 0.035f, pixel));
        // Alone at small sizes, the runner stands bigger and bolder.
        return detailed ? Figure(c, p, new Vector2(0.38f, 0.87f), 0.56f, pixel, 0.055f) : Figure(c, p, new Vector2(0.47f, 0.9f), 0.78f, pixel, 0.075f);
    }

    // A figure whose feet stand at `feet`, `height` tall; its far side drawn a shade darker for depth.
    private static Vector3 Figure(Vector3 c, Vector2 p, Vector2 feet, float height, float pixel, float thick)
    {
        var local = (p - feet) / height + new Vector2(0.5f, 1f);
        float back = float.MaxValue, front = float.MaxValue;
        for (int i = 0; i < Limbs.Length; i++)
        {
            float d = Capsule(local, Limbs[i].From, Limbs[i].To, thick);
            if (i is 1 or 2 or 5 or 6) back = MathF.Min(back, d);
            else front = MathF.Min(front, d);
        }

        front = MathF.Min(front, Vector2.Distance(local, Head) - 0.1f);
        // At small sizes a limb is thinner than a pixel: keep it at least one pixel wide.
        float min = pixel * 0.5f / height;
        c = Vector3.Lerp(c, RunnerShade, Cover((back - MathF.Max(0, min - thick)) * height, pixel));
        return Vector3.Lerp(c, Runner, Cover((front - MathF.Max(0, min - thick)) * height, pixel));
    }

    // Signed distance to the road, a trapezoid from the bottom edge to the horizon, grown by `grow` outwards.
    private static float RoadEdge(Vector2 p, float grow)
    {
        float t = Math.Clamp((p.Y - Horizon) / (1 - Horizon), 0, 1);
        float half = 0.06f + 0.36f * t + grow * t;
        return MathF.Max(MathF.Abs(p.X - 0.5f) - half, Horizon - p.Y);
    }

    private static float RoundedSquare(Vector2 p)
    {
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(0.5f - Margin - Corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - Corner;
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t) - radius;
    }

    // How much of a pixel a shape covers, from its signed distance (negative inside).
    private static float Cover(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0, 1);

    private static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
