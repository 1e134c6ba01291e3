/*
 * Turns level ratings into PNG bytes by painting a plain array of 32-bit pixels. Draw scales level
 * numbers and win shares to pixels, lays down grid and labels, then the curves, and hands the
 * bytes to Png.Encode. Line, Dot and Label all end in Plot, which overwrites whatever is there, so
 * the order of painting decides what shows on top.
 */
using Splitrun.Desktop.Pictures;
using Splitrun.Game.Content;

namespace Splitrun.Desktop.Tools;

/// <summary>
/// The difficulty curve of a folder as a PNG, drawn in memory (no display needed): the share of players of
/// each skill who win, against the level number; the default skill bold, the others thin; grid lines every
/// 25 %, levels marked every five.
/// </summary>
internal static class RatingPlot
{
    /// <summary>
    /// The margins leave room for the labels: "100%" is 30 pixels wide and ends at x = 48, so it
    /// starts at 18.
    /// </summary>
    private const int Width = 960, Height = 440, Left = 56, Right = 20, Top = 20, Bottom = 40;

    /// <summary>
    /// Colours are 0xAARRGGBB, the order in which Draw unpacks them.
    /// </summary>
    private static readonly uint Background = 0xFFFFFFFF, Grid = 0xFFE2E6EE, Axis = 0xFF404858, Text = 0xFF404858;
    private static readonly uint[] Lines = [0xFFE8944A, 0xFF2A5DB0, 0xFF3FA86B];

    // Digits and '%' in a 3x5 grid, one row a nibble (bit 2 the left column).
    private static readonly Dictionary<char, int[]> Glyphs = new()
    {
        ['0'] = [7, 5, 5, 5, 7],
        ['1'] = [2, 6, 2, 2, 7],
        ['2'] = [7, 1, 7, 4, 7],
        ['3'] = [7, 1, 3, 1, 7],
        ['4'] = [5, 5, 7, 1, 1],
        ['5'] = [7, 4, 7, 1, 7],
        ['6'] = [7, 4, 7, 5, 7],
        ['7'] = [7, 1, 2, 2, 2],
        ['8'] = [7, 5, 7, 5, 7],
        ['9'] = [7, 5, 7, 1, 7],
        ['%'] = [5, 1, 2, 4, 5],
    };

    /// <summary>
    /// Ratings may come in any order. With none, the frame is still drawn, with level 1 as its only
    /// mark and no curves.
    /// </summary>
    public static byte[] Draw(IReadOnlyList<LevelRating> ratings)
    {
        var pixels = new uint[Width * Height];
        Array.Fill(pixels, Background);
        int first = ratings.Count == 0 ? 1 : ratings.Min(r => r.Number), last = ratings.Count == 0 ? 1 : ratings.Max(r => r.Number);
        // At least 1, so a single level does not divide by zero; it lands on the left axis.
        double span = Math.Max(1, last - first);
        int X(double n) => Left + (int)Math.Round((n - first) / span * (Width - Left - Right));
        // Pixel rows count downwards, hence 1 - share: a share of 1 gives y = 20, 0.25 gives 305
        // and 0 gives 400.
        int Y(double share) => Top + (int)Math.Round((1 - share) * (Height - Top - Bottom));

        for (int q = 0; q <= 4; q++)
        {
            int y = Y(q / 4.0);
            Line(pixels, Left, y, Width - Right, y, q == 0 ? Axis : Grid, 1);
            Label(pixels, $"{q * 25}%", Left - 8, y - 5, alignRight: true);
        }

        for (int n = first; n <= last; n++)
        {
            if (n != first && n != last && n % 5 != 0) continue;
            int x = X(n);
            Line(pixels, x, Top, x, Height - Bottom, n == first ? Axis : Grid, 1);
            Label(pixels, n.ToString(System.Globalization.CultureInfo.InvariantCulture), x + 1, Height - Bottom + 8, alignRight: false, centred: true);
        }

        // The index is a skill's place in PlayerSkill.All and also picks its share from Wins, so
        // both must keep the same order. The regular skill goes last to lie over the others.
        int regular = PlayerSkill.All.ToList().IndexOf(PlayerSkill.Regular);
        var order = Enumerable.Range(0, PlayerSkill.All.Count).Where(i => i != regular).Append(regular);
        foreach (int s in order)
        {
            int thick = s == regular ? 3 : 1;
            var points = ratings.OrderBy(r => r.Number).Select(r => (X(r.Number), Y(r.Wins[s]))).ToList();
            for (int i = 1; i < points.Count; i++) Line(pixels, points[i - 1].Item1, points[i - 1].Item2, points[i].Item1, points[i].Item2, Lines[s % Lines.Length], thick);
            foreach (var (x, y) in points) Dot(pixels, x, y, thick + 2, Lines[s % Lines.Length]);
        }

        // Shifts fix the byte order as A, R, G, B whatever the machine's endianness.
        var argb = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            uint c = pixels[i];
            argb[4 * i] = (byte)(c >> 24);
            argb[4 * i + 1] = (byte)(c >> 16);
            argb[4 * i + 2] = (byte)(c >> 8);
            argb[4 * i + 3] = (byte)c;
        }

        return Png.Encode(argb, Width, Height);
    }

    private static void Plot(uint[] pixels, int x, int y, uint colour)
    {
        // Without the check on x, a point past the right edge would appear on the next row.
        if (x >= 0 && x < Width && y >= 0 && y < Height) pixels[y * Width + x] = colour;
    }

    private static void Dot(uint[] pixels, int cx, int cy, int r, uint colour)
    {
        for (int y = -r; y <= r; y++)
        {
            for (int x = -r; x <= r; x++)
            {
                if (x * x + y * y <= r * r) Plot(pixels, cx + x, cy + y, colour);
            }
        }
    }

    private static void Line(uint[] pixels, int x0, int y0, int x1, int y1, uint colour, int thick)
    {
        // One step per pixel of the longer axis leaves no gaps; equal end points give zero steps
        // and one dot.
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (int i = 0; i <= steps; i++)
        {
            double t = steps == 0 ? 0 : i / (double)steps;
            int x = (int)Math.Round(x0 + (x1 - x0) * t), y = (int)Math.Round(y0 + (y1 - y0) * t);
            if (thick <= 1) Plot(pixels, x, y, colour);
            else Dot(pixels, x, y, thick / 2, colour);
        }
    }

    private static void Label(uint[] pixels, string text, int x, int y, bool alignRight, bool centred = false)
    {
        const int Scale = 2, Advance = 4 * Scale;
        // Each character takes 6 pixels and a gap of 2, the last gap dropped: "25%" is 22 wide.
        int width = text.Length * Advance - Scale;
        int left = alignRight ? x - width : centred ? x - width / 2 : x;
        for (int c = 0; c < text.Length; c++)
        {
            // A character without a glyph leaves a blank of the same width.
            if (!Glyphs.TryGetValue(text[c], out var rows)) continue;
            for (int row = 0; row < 5; row++)
            {
                for (int col = 0; col < 3; col++)
                {
                    if ((rows[row] & (4 >> col)) == 0) continue;
                    for (int dy = 0; dy < Scale; dy++)
                    {
                        for (int dx = 0; dx < Scale; dx++) Plot(pixels, left + c * Advance + col * Scale + dx, y + row * Scale + dy, Text);
                    }
                }
            }
        }
    }
}
