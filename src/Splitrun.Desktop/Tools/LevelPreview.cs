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
    public static readonly Color Spike = new(220, 40, 48, 255);
    public static readonly Color Roller = new(140, 84, 40, 255);
    public static readonly Color Axe = new(90, 96, 110, 255);
    public static readonly Color Tunnel = new(64, 115, 217, 255);
    public static readonly Color Pin = new(255, 255, 255, 255);
    public static readonly Color Lava = new(255, 110, 20, 255);
    public static readonly Color Water = new(40, 150, 235, 255);
    public static readonly Color Fan = new(40, 210, 200, 255);
    public static readonly Color Mini = new(70, 190, 90, 255);
    public static readonly Color Tutorial = new(250, 200, 40, 255);
    public static readonly Color Text = new(230, 236, 250, 255);
    public static readonly Color Faint = new(150, 160, 190, 255);

    /// <summary>Formation 0 (one giant) to 4 (the minis).</summary>
    public static readonly Color[] Formations =
    [
        new(255, 140, 0, 255),
        new(240, 190, 30, 255),
        new(170, 210, 60, 255),
        new(60, 190, 170, 255),
        new(150, 100, 240, 255),
    ];

    /// <summary>Draws the picture of <paramref name="level"/> to <paramref name="file"/>.</summary>
    /// <param name="band">Where each formation of a winning run took hold, or none.</param>
    /// <param name="note">One line under the title: where the band comes from, or why there is none.</param>
    public static void Write(LevelDefinition level, IReadOnlyList<(float Distance, int Formation)>? band, string note, string file)
    {
        var layout = new PreviewLayout(level);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Splitrun preview");
        try
        {
            using var fonts = new UiFonts();
            var target = Raylib.LoadRenderTexture(layout.Width, layout.Height);
            try
            {
                Raylib.BeginTextureMode(target);
                Draw(layout, band, note, fonts);
                Raylib.EndTextureMode();
                var image = Raylib.LoadImageFromTexture(target.Texture);
                try
                {
                    // Render textures read back upside down.
                    Raylib.ImageFlipVertical(ref image);
                    Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                    var dir = Path.GetDirectoryName(Path.GetFullPath(file));
                    if (dir is not null) Directory.CreateDirectory(dir);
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
        Label(fonts, facts, false, 14, new Vector2(PreviewLayout.Margin, 40), Faint);

        DrawRoad(layout);
        DrawRuler(layout, fonts);
        foreach (var item in level.Items.OrderBy(i => i.Kind is LevelItemKind.Lava or LevelItemKind.Water ? 0 : 1))
            DrawItem(layout, item, fonts);
        if (band is { Count: > 0 }) DrawBand(layout, band);
        DrawStart(layout, fonts);
        DrawLegend(layout, fonts, band is { Count: > 0 });
    }

    private static void DrawRoad(PreviewLayout layout)
    {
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
        float road = layout.Level.RoadWidth;
        float width = item.Width > 0 ? item.Width : road;
        float s = PreviewLayout.Scale;
        switch (item.Kind)
        {
            case LevelItemKind.Lava or LevelItemKind.Water:
                {
                    var colour = item.Kind == LevelItemKind.Lava ? Lava : Water;
                    var mark = item.Kind == LevelItemKind.Lava ? new Color(170, 40, 10, 255) : new Color(200, 235, 255, 255);
                    float rows = item.Kind == LevelItemKind.Lava ? 2.5f : 2f;
                    for (float d = item.At; d < item.End; d += 0.5f)
                    {
                        float e = MathF.Min(d + 0.5f, item.End);
                        Strip(layout, d, e, item.X - width / 2, item.X + width / 2, colour);
                    }

                    for (float d = item.At + rows / 2; d < item.End; d += rows)
                        Raylib.DrawLineEx(layout.At(d, item.X - width / 2 + 0.3f), layout.At(d, item.X + width / 2 - 0.3f), 2, mark);
                    break;
                }
            case LevelItemKind.Spike:
                {
                    for (float x = item.X - width / 2 + 0.25f; x < item.X + width / 2; x += 0.5f)
                    {
                        var p = layout.At(item.At, x);
                        Raylib.DrawTriangle(p + new Vector2(0, -0.5f * s), p + new Vector2(-0.25f * s, 0.3f * s), p + new Vector2(0.25f * s, 0.3f * s), Spike);
                    }

                    break;
                }
            case LevelItemKind.Roller:
                {
                    Strip(layout, item.At - 0.6f, item.At + 0.6f, item.X - width / 2, item.X + width / 2, Roller);
                    for (float x = item.X - width / 2 + 0.4f; x < item.X + width / 2; x += 0.8f)
                        Raylib.DrawCircleV(layout.At(item.At, x), 0.18f * s, new Color(210, 210, 215, 255));
                    var arrow = layout.At(item.At, item.X + (item.Reverse ? -1 : 1) * (width / 2 - 0.2f));
                    Raylib.DrawCircleV(arrow, 0.22f * s, Color.White);
                    break;
                }
            case LevelItemKind.Axe:
                {
                    // The swing across the road, and the blade at the item's place.
                    Raylib.DrawLineEx(layout.At(item.At, -road / 2), layout.At(item.At, road / 2), 3, Axe);
                    var c = layout.At(item.At, item.X);
                    Raylib.DrawCircleSector(c, 1.1f * s, 90, 270, 16, new Color(200, 205, 215, 255));
                    Raylib.DrawCircleSectorLines(c, 1.1f * s, 90, 270, 16, Axe);
                    Raylib.DrawCircleV(c, 0.2f * s, Axe);
                    break;
                }
            case LevelItemKind.Tunnel:
                {
                    const float Half = EffectTemplates.TunnelLength / 2;
                    Strip(layout, item.At - Half, item.At + Half, -road / 2, road / 2, Tunnel);
                    Strip(layout, item.At - Half, item.At - Half + 0.4f, -road / 2, road / 2, Color.White);
                    break;
                }
            case LevelItemKind.Pin:
                {
                    var c = layout.At(item.At, item.X);
                    Raylib.DrawCircleV(c, 0.6f * s, Pin);
                    Raylib.DrawCircleLinesV(c, 0.6f * s, Axe);
                    Raylib.DrawCircleV(c, 0.25f * s, Spike);
                    break;
                }
            case LevelItemKind.Fan:
                {
                    var c = layout.At(item.At, item.X);
                    Raylib.DrawCircleV(c, 1.3f * s, Fan);
                    for (int k = 0; k < 3; k++)
                        Raylib.DrawCircleSector(c, 1.1f * s, k * 120, k * 120 + 50, 6, new Color(230, 255, 255, 255));
                    Raylib.DrawCircleV(c, 0.25f * s, Axe);
                    break;
                }
            case LevelItemKind.Mini:
                {
                    for (int k = 0; k < item.Count; k++)
                    {
                        var p = layout.At(item.At + k * LevelFormat.MiniSpacing, item.X);
                        Raylib.DrawCircleV(p, 0.32f * s, Mini);
                        Raylib.DrawCircleLinesV(p, 0.32f * s, new Color(20, 80, 30, 255));
                    }

                    break;
                }
            case LevelItemKind.Finish:
                {
                    for (int row = 0; row < 2; row++)
                    {
                        for (int k = 0; k < (int)(road / 0.5f); k++)
                        {
                            float x = -road / 2 + k * 0.5f;
                            var colour = (k + row) % 2 == 0 ? Color.Black : Color.White;
                            Strip(layout, item.At + row * 0.5f, item.At + (row + 1) * 0.5f, x, x + 0.5f, colour);
                        }
                    }

                    var at = layout.At(item.At + 1, -road / 2);
                    Label(fonts, "FINISH", true, 12, at + new Vector2(2, -16), Color.Black);
                    break;
                }
            default:
                {
                    // Tutorial markers: a small diamond at the road's left edge with the step's number.
                    var p = layout.At(item.At, -road / 2 + 0.6f);
                    float r = 0.5f * s;
                    Quad(p + new Vector2(0, -r), p + new Vector2(r, 0), p + new Vector2(0, r), p + new Vector2(-r, 0), Tutorial);
                    Label(fonts, ((int)item.Kind - (int)LevelItemKind.Tuto1 + 1).ToString(CultureInfo.InvariantCulture), true, 10, p + new Vector2(-3, -6), Color.Black);
                    break;
                }
        }
    }

    private static void DrawBand(PreviewLayout layout, IReadOnlyList<(float Distance, int Formation)> band)
    {
        float end = layout.Level.Finish.At;
        for (int i = 0; i < band.Count; i++)
        {
            float from = Math.Max(0, band[i].Distance), to = i + 1 < band.Count ? band[i + 1].Distance : end;
            var colour = Formations[Math.Clamp(band[i].Formation, 0, 4)];
            for (float d = from; d < to; d += 0.5f)
            {
                float e = MathF.Min(d + 0.5f, to);
                int c = layout.Column(d);
                float top = layout.Y(MathF.Min(e, (c + 1) * PreviewLayout.ColumnLength - 1e-3f)), bottom = layout.Y(d);
                Raylib.DrawRectangleRec(new Rectangle(layout.BandLeft(c), top, PreviewLayout.BandWidth, bottom - top + 0.5f), colour);
            }
        }
    }

    private static void DrawStart(PreviewLayout layout, UiFonts fonts)
    {
        var p = layout.At(0, 0);
        Raylib.DrawCircleV(p, 0.9f * PreviewLayout.Scale, Formations[0]);
        Label(fonts, "START", true, 12, p + new Vector2(-18, 4), Text);
    }

    private static void DrawLegend(PreviewLayout layout, UiFonts fonts, bool band)
    {
        float y = layout.Height - PreviewLayout.LegendHeight + 8;
        (string, Color)[] items =
        [
            ("spikes", Spike), ("roller", Roller), ("axe", Axe), ("tunnel", Tunnel), ("pin", Pin), ("lava", Lava),
            ("water", Water), ("fan", Fan), ("minis", Mini), ("hint", Tutorial),
        ];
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

    private static void Strip(PreviewLayout layout, float from, float to, float left, float right, Color colour)
    {
        from = Math.Clamp(from, 0, layout.Length);
        to = Math.Clamp(to, 0, layout.Length);
        if (to <= from) return;
        int c = layout.Column(from);
        float cut = MathF.Min(to, (c + 1) * PreviewLayout.ColumnLength - 1e-3f);
        Quad(layout.At(from, left), layout.At(from, right), layout.At(cut, right), layout.At(cut, left), colour);
        if (cut < to - 1e-2f) Strip(layout, (c + 1) * PreviewLayout.ColumnLength, to, left, right, colour);
    }

    // Corners in order around the quad; two triangles, each wound both ways so that either order shows.
    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour)
    {
        Raylib.DrawTriangle(a, b, c, colour);
        Raylib.DrawTriangle(a, c, b, colour);
        Raylib.DrawTriangle(a, c, d, colour);
        Raylib.DrawTriangle(a, d, c, colour);
    }

    private static void Label(UiFonts fonts, string text, bool bold, int size, Vector2 at, Color colour) =>
        fonts.Draw(fonts.Get(bold, size), text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, colour);
}
