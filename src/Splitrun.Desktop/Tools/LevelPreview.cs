using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Splitrun.Desktop.Rendering;
using Splitrun.Game.Effects;
using Splitrun.Game.Levels;
using Splitrun.Game.Solver;
using Color = Raylib_cs.Color;

namespace Splitrun.Desktop.Tools;

/// <summary>
/// Draws a whole level from above into a render texture and writes it as a PNG: the road, every item in its
/// own colour and shape, the finish, and beside the road a band of the formation a winning run holds there.
/// It needs a window only for the drawing context: a hidden one, opened and closed here.
/// </summary>
public static class LevelPreview
{
    public static readonly Color Background = new(24, 32, 54, 255);
    public static readonly Color Road = new(236, 226, 214, 255);
    public static readonly Color RoadEdge = new(150, 140, 128, 255);
    public static readonly Color Text = new(230, 236, 250, 255);
    public static readonly Color Faint = new(150, 160, 190, 255);

    /// <summary>The deck a fan's flight lands on, as the game colours it.</summary>
    public static readonly Color Deck = Of(new Splitrun.Engine.Scene.Color(0.96f, 0.86f, 0.62f));

    /// <summary>Dark marks on items: a spike row's base, outlines, the roller's studs.</summary>
    public static readonly Color Ink = new(40, 40, 48, 255);

    public static Color Spike => Colour(LevelItemKind.Spike);
    public static Color Roller => Colour(LevelItemKind.Roller);
    public static Color Axe => Colour(LevelItemKind.Axe);
    public static Color Tunnel => Colour(LevelItemKind.Tunnel);
    public static Color Pin => Colour(LevelItemKind.Pin);
    public static Color Lava => Colour(LevelItemKind.Lava);
    public static Color Water => Colour(LevelItemKind.Water);
    public static Color Fan => Colour(LevelItemKind.Fan);
    public static Color Mini => Colour(LevelItemKind.Mini);
    public static Color Tutorial => Colour(LevelItemKind.Tuto1);

    /// <summary>
    /// Formation 0 (one giant) to 4 (the minis): shades of violet to pink, a hue no item has, so the band
    /// never reads as lava, water or a hint.
    /// </summary>
    public static readonly Color[] Formations =
    [
        new(90, 40, 150, 255),
        new(140, 70, 200, 255),
        new(190, 110, 235, 255),
        new(230, 150, 240, 255),
        new(255, 205, 250, 255),
    ];

    /// <summary>An item's colour in the picture: the one its description gives, the colour it shows in the game.</summary>
    public static Color Colour(LevelItemKind kind) => Of(ItemKinds.Of(kind).Colour);

    private static Color Of(Splitrun.Engine.Scene.Color c) =>
        new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)255);

    /// <summary>Draws the picture of <paramref name="level"/> to <paramref name="file"/>.</summary>
    /// <param name="band">Where each formation of a winning run took hold, or none.</param>
    /// <param name="note">One line under the title: where the band comes from, or why there is none.</param>
    public static void Write(LevelDefinition level, IReadOnlyList<(float Distance, int Formation)>? band, string note, string file)
    {
        // Measured before the window opens, so a level that cannot be laid out leaves no window
        // behind.
        var layout = new PreviewLayout(level);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Must come before InitWindow, which reads the flags when it creates the window. The 64 by
        // 64 size has no bearing on the picture, whose size is that of the render texture.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Splitrun preview");
        try
        {
            // Fonts need the open graphics context. The using sits inside the try, so they are
            // disposed before the finally block closes the window.
            using var fonts = new UiFonts();
            var target = Raylib.LoadRenderTexture(layout.Width, layout.Height);
            try
            {
                Raylib.BeginTextureMode(target);
                Draw(layout, band, note, fonts);
                // Ends the texture pass, which flushes the batched shapes into the texture;
                // reading it back earlier could miss some of them.
                Raylib.EndTextureMode();
                var image = Raylib.LoadImageFromTexture(target.Texture);
                try
                {
                    // Render textures read back upside down.
                    Raylib.ImageFlipVertical(ref image);
                    // Drops the alpha channel: blending smooth text edges also lowers the alpha
                    // stored in the texture, which would leave see-through spots in the PNG.
                    Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                    // The full path gives a bare file name a directory too; the result is null
                    // only for a root.
                    var dir = Path.GetDirectoryName(Path.GetFullPath(file));
                    if (dir is not null) Directory.CreateDirectory(dir);
                    // raylib chooses the format by the file's extension and reports failure by
                    // returning false, so the exception is raised here. The image, texture and
                    // window are still released on the way out.
                    if (!Raylib.ExportImage(image, file)) throw new IOException($"{file} could not be written");
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            }
            finally
            {
                Raylib.UnloadRenderTexture(target);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Draw(PreviewLayout layout, IReadOnlyList<(float Distance, int Formation)>? band, string note, UiFonts fonts)
    {
        var level = layout.Level;
        Raylib.ClearBackground(Background);
        Label(fonts, level.Name, true, 24, new Vector2(PreviewLayout.Margin, 10), Text);
        var facts = string.Create(CultureInfo.InvariantCulture,
            $"{Path.GetFileName(level.File)}: {level.PathLength:0} long, {level.RoadWidth:0.#} wide, speed {level.Crowd.Speed:0.#}, {level.Crowd.StartMinis} minis. {note}");
        var subtitle = fonts.Get(false, PreviewLayout.SubtitleSize);
        var lines = SubtitleLines(t => fonts.Measure(subtitle, t, PreviewLayout.SubtitleSize), facts, layout.Width - 2 * PreviewLayout.Margin);
        for (int l = 0; l < lines.Count; l++) Label(fonts, lines[l], false, PreviewLayout.SubtitleSize, new Vector2(PreviewLayout.Margin, 40 + l * 17), Faint);

        DrawRoad(layout);
        DrawRuler(layout, fonts);
        foreach (var item in level.Items.OrderBy(i => ItemKinds.Of(i.Kind).IsStretch ? 0 : 1))
            DrawItem(layout, item, fonts);
        if (band is { Count: > 0 }) DrawBand(layout, band);
        DrawStart(layout, fonts);
        DrawLegend(layout, fonts, band is { Count: > 0 });
    }

    /// <summary>The subtitle in lines that fit <paramref name="width"/>, split between words: as many as the header has room for.</summary>
    internal static List<string> SubtitleLines(Func<string, float> measure, string text, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && measure(longer) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = longer;
            }
        }

        lines.Add(line);
        if (lines.Count <= PreviewLayout.SubtitleLines) return lines;
        // Past the header's lines the rest is cut, with a mark that it was.
        var kept = lines.Take(PreviewLayout.SubtitleLines).ToList();
        var last = kept[^1];
        while (last.Length > 0 && measure(last + " ...") > width) last = last[..^1];
        kept[^1] = last + " ...";
        return kept;
    }

    private static void DrawRoad(PreviewLayout layout)
    {
        // The path is drawn in half-unit pieces because each Quad has straight sides; longer
        // pieces would cut the corners of bends. The edge colour goes down first, 0.15 wider on
        // either side, and the road covers all but that rim.
        float half = layout.Level.RoadWidth / 2;
        const float Step = 0.5f;
        for (float d = 0; d < layout.Length; d += Step)
        {
            float e = MathF.Min(d + Step, layout.Length);
            Strip(layout, d, e, -half - 0.15f, half + 0.15f, RoadEdge);
            Strip(layout, d, e, -half, half, Road);
        }
    }

    private static void DrawRuler(PreviewLayout layout, UiFonts fonts)
    {
        for (int d = 0; d <= (int)layout.Length; d += 10)
        {
            int c = layout.Column(d);
            float x = layout.RoadLeft(c) - 6, y = layout.Y(d);
            Raylib.DrawLineV(new Vector2(x, y), new Vector2(x + 4, y), Faint);
            if (d % 20 != 0) continue;
            Label(fonts, d.ToString(CultureInfo.InvariantCulture), false, 11, new Vector2(layout.RoadLeft(c) - PreviewLayout.RulerWidth, y - 6), Faint);
            // The timeline: when the crowd's front gets here, on the script's clock.
            var t = LevelTimeline.FrontAt(layout.Level, d);
            Label(fonts, t.ToString("0.#", CultureInfo.InvariantCulture) + "s", false, 10, new Vector2(layout.RoadLeft(c) - PreviewLayout.RulerWidth, y + 5), Tutorial);
        }
    }

    private static void DrawItem(PreviewLayout layout, LevelItem item, UiFonts fonts)
    {
        var kind = ItemKinds.Of(item.Kind);
        var colour = Colour(item.Kind);
        float width = kind.HasWidth ? item.Width : layout.Level.RoadWidth;
        if (kind.IsStretch)
        {
            DrawStretch(layout, item, width, colour);
            return;
        }

        if (kind.IsTutorial)
        {
            DrawHint(layout, item, fonts, colour);
            return;
        }

        switch (item.Kind)
        {
            case LevelItemKind.Spike: DrawSpikes(layout, item, width, colour); break;
            case LevelItemKind.Roller: DrawRoller(layout, item, width, colour); break;
            case LevelItemKind.Axe: DrawAxe(layout, item, colour); break;
            case LevelItemKind.Tunnel: DrawTunnel(layout, item, colour); break;
            case LevelItemKind.Pin: DrawPin(layout, item, colour); break;
            case LevelItemKind.Fan: DrawFan(layout, item, colour); break;
            case LevelItemKind.Mini: DrawMinis(layout, item, colour); break;
            case LevelItemKind.Finish: DrawFinish(layout, item, fonts); break;
        }
    }

    // Lava and water: the surface, and a line for each row of cells that catches minis.
    private static void DrawStretch(PreviewLayout layout, LevelItem item, float width, Color colour)
    {
        bool lava = item.Kind == LevelItemKind.Lava;
        var mark = lava ? new Color(110, 20, 8, 255) : new Color(200, 235, 255, 255);
        float rows = lava ? LevelItems.LavaRowSpacing : LevelItems.WaterRowSpacing;
        for (float d = item.At; d < item.End; d += 0.5f)
            Strip(layout, d, MathF.Min(d + 0.5f, item.End), item.X - width / 2, item.X + width / 2, colour);
        for (float d = item.At + rows / 2; d < item.End; d += rows)
            Raylib.DrawLineEx(layout.At(d, item.X - width / 2 + 0.3f), layout.At(d, item.X + width / 2 - 0.3f), 2, mark);
    }

    // A dark base across the row with the steel spikes on it, as the game shows them.
    private static void DrawSpikes(PreviewLayout layout, LevelItem item, float width, Color colour)
    {
        float s = PreviewLayout.Scale;
        Strip(layout, item.At - 0.5f, item.At + 0.5f, item.X - width / 2, item.X + width / 2, Ink);
        for (float x = item.X - width / 2 + 0.25f; x < item.X + width / 2; x += 0.5f)
        {
            var p = layout.At(item.At, x);
            Raylib.DrawTriangle(p + new Vector2(0, -0.5f * s), p + new Vector2(-0.25f * s, 0.3f * s), p + new Vector2(0.25f * s, 0.3f * s), colour);
        }
    }

    // The red drum with its studs, and a white dot at the end it rolls towards.
    private static void DrawRoller(PreviewLayout layout, LevelItem item, float width, Color colour)
    {
        float s = PreviewLayout.Scale;
        Strip(layout, item.At - 0.6f, item.At + 0.6f, item.X - width / 2, item.X + width / 2, colour);
        for (float x = item.X - width / 2 + 0.4f; x < item.X + width / 2; x += 0.8f)
            Raylib.DrawCircleV(layout.At(item.At, x), 0.16f * s, Ink);
        Raylib.DrawCircleV(layout.At(item.At, item.X + (item.Reverse ? -1 : 1) * (width / 2 - 0.2f)), 0.22f * s, Color.White);
    }

    // The swing across the road, and the blade at the item's place.
    private static void DrawAxe(PreviewLayout layout, LevelItem item, Color colour)
    {
        float s = PreviewLayout.Scale, road = layout.Level.RoadWidth;
        Raylib.DrawLineEx(layout.At(item.At, -road / 2), layout.At(item.At, road / 2), 3, colour);
        var c = layout.At(item.At, item.X);
        Raylib.DrawCircleSector(c, 1.1f * s, 90, 270, 16, new Color(200, 205, 215, 255));
        Raylib.DrawCircleSectorLines(c, 1.1f * s, 90, 270, 16, colour);
        Raylib.DrawCircleV(c, 0.2f * s, colour);
    }

    private static void DrawTunnel(PreviewLayout layout, LevelItem item, Color colour)
    {
        const float Half = EffectTemplates.TunnelLength / 2;
        float road = layout.Level.RoadWidth;
        Strip(layout, item.At - Half, item.At + Half, -road / 2, road / 2, colour);
        Strip(layout, item.At - Half, item.At - Half + 0.4f, -road / 2, road / 2, Color.White);
        // The roof's beams, dark across the blue, so it never reads as water (whose rows are white).
        for (float d = item.At - Half + 1; d < item.At + Half; d += 1)
            Raylib.DrawLineEx(layout.At(d - 0.5f, -road / 2), layout.At(d + 0.5f, road / 2), 2, Ink);
    }

    private static void DrawPin(PreviewLayout layout, LevelItem item, Color colour)
    {
        float s = PreviewLayout.Scale;
        var c = layout.At(item.At, item.X);
        Raylib.DrawCircleV(c, 0.6f * s, colour);
        Raylib.DrawCircleLinesV(c, 0.6f * s, Ink);
        Raylib.DrawCircleV(c, 0.25f * s, new Color(224, 26, 31, 255));
    }

    /// <summary>
    /// The fan, the stretch the crowd runs on it locked before the lift, the flight, and the deck it lands on
    /// and runs to the finish.
    /// </summary>
    private static void DrawFan(PreviewLayout layout, LevelItem item, Color colour)
    {
        float s = PreviewLayout.Scale, half = layout.Level.RoadWidth / 2;
        float speed = layout.Level.Crowd.Speed;
        float lift = item.At + speed * FanFlight.Delay, land = item.At + FanFlight.Reach(speed);
        float finish = layout.Level.Finish.At;
        // The ground lock: a hatch on the road from the fan to the lift-off.
        for (float d = item.At; d < MathF.Min(lift, finish); d += 1f)
            Raylib.DrawLineEx(layout.At(d, -half + 0.2f), layout.At(MathF.Min(d + 0.7f, lift), half - 0.2f), 2, colour);
        // The flight: dashes down the middle from the lift-off to the landing.
        for (float d = lift; d < MathF.Min(land, finish); d += 1.2f)
            Raylib.DrawLineEx(layout.At(d, 0), layout.At(MathF.Min(d + 0.6f, land), 0), 3, colour);
        // The deck: from the landing to the finish, above the road and over whatever stands below.
        if (land < finish)
        {
            Strip(layout, land, finish, -half * 0.6f, half * 0.6f, Deck);
            Raylib.DrawLineEx(layout.At(land, -half * 0.6f), layout.At(land, half * 0.6f), 2, colour);
        }

        var c = layout.At(item.At, item.X);
        Raylib.DrawCircleV(c, 1.3f * s, colour);
        for (int k = 0; k < 3; k++)
            Raylib.DrawCircleSector(c, 1.1f * s, k * 120, k * 120 + 50, 6, new Color(235, 240, 247, 255));
        Raylib.DrawCircleV(c, 0.25f * s, Ink);
    }

    private static void DrawMinis(PreviewLayout layout, LevelItem item, Color colour)
    {
        float s = PreviewLayout.Scale;
        for (int k = 0; k < item.Count; k++)
        {
            var p = layout.At(item.At + k * LevelFormat.MiniSpacing, item.X);
            Raylib.DrawCircleV(p, 0.32f * s, colour);
            Raylib.DrawCircleLinesV(p, 0.32f * s, new Color(20, 80, 30, 255));
        }
    }

    // Two rows of checks across the road, and FINISH beside them, inside the picture wherever the line falls.
    private static void DrawFinish(PreviewLayout layout, LevelItem item, UiFonts fonts)
    {
        float road = layout.Level.RoadWidth;
        for (int row = 0; row < 2; row++)
        {
            for (int k = 0; k < (int)(road / 0.5f); k++)
            {
                float x = -road / 2 + k * 0.5f;
                Strip(layout, item.At + row * 0.5f, item.At + (row + 1) * 0.5f, x, x + 0.5f, (k + row) % 2 == 0 ? Color.Black : Color.White);
            }
        }

        var at = FinishLabel(layout, item, fonts.Measure(fonts.Get(true, 12), "FINISH", 12));
        Raylib.DrawRectangleRec(new Rectangle(at.X - 2, at.Y - 1, fonts.Measure(fonts.Get(true, 12), "FINISH", 12) + 4, 15), Color.Black);
        Label(fonts, "FINISH", true, 12, at, Color.White);
    }

    /// <summary>
    /// Where FINISH goes: just above the line at the road's left edge, or below it when the line is at the top
    /// of its column, and never past the picture's edges.
    /// </summary>
    internal static Vector2 FinishLabel(PreviewLayout layout, LevelItem finish, float width)
    {
        var line = layout.At(finish.At, -layout.Level.RoadWidth / 2);
        float y = line.Y - 2 * 0.5f * PreviewLayout.Scale - 16;
        if (y < PreviewLayout.HeaderHeight) y = line.Y + 4;
        float x = Math.Clamp(line.X + 2, 2, layout.Width - width - 4);
        return new Vector2(x, y);
    }

    // Tutorial markers: a small diamond at the road's left edge with the step's number.
    private static void DrawHint(PreviewLayout layout, LevelItem item, UiFonts fonts, Color colour)
    {
        var p = layout.At(item.At, -layout.Level.RoadWidth / 2 + 0.6f);
        float r = 0.5f * PreviewLayout.Scale;
        Quad(p + new Vector2(0, -r), p + new Vector2(r, 0), p + new Vector2(0, r), p + new Vector2(-r, 0), colour);
        Label(fonts, ((int)item.Kind - (int)LevelItemKind.Tuto1 + 1).ToString(CultureInfo.InvariantCulture), true, 10, p + new Vector2(-3, -6), Color.Black);
    }

    private static void DrawBand(PreviewLayout layout, IReadOnlyList<(float Distance, int Formation)> band)
    {
        float end = layout.Level.Finish.At;
        for (int i = 0; i < band.Count; i++)
        {
            // Each entry holds until the next one begins, the last until the finish. With entries
            // at 0 and 35 and the finish at 80, the first colour covers 0 to 35 and the second 35
            // to 80.
            float from = Math.Max(0, band[i].Distance), to = i + 1 < band.Count ? band[i + 1].Distance : end;
            // Clamping keeps an unexpected formation number from indexing outside the five
            // colours.
            var colour = Formations[Math.Clamp(band[i].Formation, 0, 4)];
            for (float d = from; d < to; d += 0.5f)
            {
                float e = MathF.Min(d + 0.5f, to);
                int c = layout.Column(d);
                // The top stays just inside the column the piece starts in. For 99.5 to 100 it is
                // taken at 99.999, since Y(100) could belong to the next column and lie at the
                // picture's foot.
                float top = layout.Y(MathF.Min(e, (c + 1) * PreviewLayout.ColumnLength - 1e-3f)), bottom = layout.Y(d);
                // Half a pixel of extra height overlaps the piece below, hiding seams from
                // rounding.
                Raylib.DrawRectangleRec(new Rectangle(layout.BandLeft(c), top, PreviewLayout.BandWidth, bottom - top + 0.5f), colour);
            }
        }
    }

    private static void DrawStart(PreviewLayout layout, UiFonts fonts)
    {
        var p = layout.At(0, 0);
        Raylib.DrawCircleV(p, 0.9f * PreviewLayout.Scale, Formations[0]);
        Raylib.DrawCircleLinesV(p, 0.9f * PreviewLayout.Scale, Text);
        Label(fonts, "START", true, 12, p + new Vector2(-18, 4), Text);
    }

    private static void DrawLegend(PreviewLayout layout, UiFonts fonts, bool band)
    {
        float y = layout.Height - PreviewLayout.LegendHeight + 8;
        var items = ItemKinds.All.Where(k => k.Kind != LevelItemKind.Finish).DistinctBy(k => k.Legend)
            .Select(k => (k.Legend, Colour(k.Kind))).Append(("deck", Deck)).ToArray();
        y = Row(fonts, items, y, layout.Width);
        if (!band) return;
        Label(fonts, "the band beside the road: the formation a winning run holds there", false, 13, new Vector2(PreviewLayout.Margin, y + 8), Faint);
        var formations = Formations.Select((c, f) => (LevelSolver.FormationName(f), c)).ToArray();
        Row(fonts, formations, y + 28, layout.Width);
    }

    // Entries left to right, wrapping at the picture's edge; returns the y below the last row.
    private static float Row(UiFonts fonts, (string Name, Color Colour)[] entries, float y, int width)
    {
        float x = PreviewLayout.Margin;
        foreach (var (name, colour) in entries)
        {
            // Swatch and gap take 18 pixels, then the measured name, then 14 before the next
            // entry.
            float w = 18 + fonts.Measure(fonts.Get(false, 13), name, 13) + 14;
            if (x + w > width - PreviewLayout.Margin / 2)
            {
                x = PreviewLayout.Margin;
                y += 20;
            }

            Raylib.DrawRectangleRec(new Rectangle(x, y, 14, 14), colour);
            Raylib.DrawRectangleLinesEx(new Rectangle(x, y, 14, 14), 1, Faint);
            Label(fonts, name, false, 13, new Vector2(x + 18, y), Text);
            x += w;
        }

        return y + 20;
    }

    /// <summary>
    /// Paints the road area between two distances and two offsets across the path. Both distances
    /// are clamped to the level, so an area outside it vanishes and one reaching over an end is
    /// trimmed.
    /// </summary>
    private static void Strip(PreviewLayout layout, float from, float to, float left, float right, Color colour)
    {
        from = Math.Clamp(from, 0, layout.Length);
        to = Math.Clamp(to, 0, layout.Length);
        if (to <= from) return;
        int c = layout.Column(from);
        // Stops just short of the column's end, because At(100) could already land in the next
        // column and stretch the quad across the picture.
        float cut = MathF.Min(to, (c + 1) * PreviewLayout.ColumnLength - 1e-3f);
        Quad(layout.At(from, left), layout.At(from, right), layout.At(cut, right), layout.At(cut, left), colour);
        // A strip from 98 to 102 is drawn to 99.999, then again from 100. The tolerance exceeds
        // the 0.001 held back above, so a strip ending exactly at 100 does not recurse.
        if (cut < to - 1e-2f) Strip(layout, (c + 1) * PreviewLayout.ColumnLength, to, left, right, colour);
    }

    // Corners in order around the quad; two triangles, each wound both ways so that either order shows.
    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour)
    {
        // raylib culls triangles of one winding, and callers differ: Strip passes its corners
        // anticlockwise on screen, the tutorial diamond clockwise.
        Raylib.DrawTriangle(a, b, c, colour);
        Raylib.DrawTriangle(a, c, b, colour);
        Raylib.DrawTriangle(a, c, d, colour);
        Raylib.DrawTriangle(a, d, c, colour);
    }

    /// <summary>
    /// Rounds to whole pixels, so glyphs are not placed between them and blurred.
    /// </summary>
    private static void Label(UiFonts fonts, string text, bool bold, int size, Vector2 at, Color colour) =>
        fonts.Draw(fonts.Get(bold, size), text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, colour);
}
