using System.Numerics;
using Splitrun.Game.Levels;

namespace Splitrun.Desktop.Tools;

/// <summary>
/// Where a level's picture puts things: the path from above, cut into columns read left to right, each
/// running up the picture the way the crowd runs into the screen. A point of the level is given by its
/// distance along the path and its offset across it; the path's own bends show as its sideways drift.
/// </summary>
public sealed class PreviewLayout
{
    public const float Scale = 8f;
    public const float ColumnLength = 100f;
    public const int Margin = 24;
    public const int HeaderHeight = 84;

    /// <summary>The subtitle under the level's name: its size and the lines the header has room for.</summary>
    public const int SubtitleSize = 14;
    public const int SubtitleLines = 2;
    public const int LegendHeight = 112;
    public const int BandWidth = 10;
    public const int BandGap = 6;
    public const int RulerWidth = 30;

    private readonly LevelPath path;

    public PreviewLayout(LevelDefinition level)
    {
        Level = level;
        path = new LevelPath(level.Path);
        Length = level.PathLength;
        float reach = 0;
        for (float d = 0; d <= Length; d += 1) reach = MathF.Max(reach, MathF.Abs(path.At(d).Position.X));
        HalfWidth = reach + level.RoadWidth / 2 + 0.5f;
        Columns = Math.Max(1, (int)MathF.Ceiling(Length / ColumnLength));
        ColumnWidth = RulerWidth + (int)MathF.Ceiling(2 * HalfWidth * Scale) + BandGap + BandWidth + Margin;
        Width = Math.Max(560, Margin + Columns * ColumnWidth);
        ColumnHeight = (int)MathF.Ceiling(MathF.Min(Length, ColumnLength) * Scale);
        Height = HeaderHeight + ColumnHeight + Margin + LegendHeight;
    }

    public LevelDefinition Level { get; }
    public float Length { get; }

    /// <summary>How far the road reaches to either side of x = 0, in level units.</summary>
    public float HalfWidth { get; }

    public int Columns { get; }
    public int ColumnWidth { get; }
    public int ColumnHeight { get; }
    public int Width { get; }
    public int Height { get; }

    public int Column(float distance) => Math.Clamp((int)(distance / ColumnLength), 0, Columns - 1);

    /// <summary>The left edge of a column's road area (right of its ruler).</summary>
    public float RoadLeft(int column) => Margin + column * ColumnWidth + RulerWidth;

    /// <summary>Pixel x of the band beside the road of a column.</summary>
    public float BandLeft(int column) => RoadLeft(column) + 2 * HalfWidth * Scale + BandGap;

    /// <summary>Pixel y of a distance within its column: the column's start at the bottom.</summary>
    public float Y(float distance)
    {
        int c = Column(distance);
        return HeaderHeight + ColumnHeight - (distance - c * ColumnLength) * Scale;
    }

    /// <summary>The pixel of a point <paramref name="across"/> units right of the path at <paramref name="distance"/>.</summary>
    public Vector2 At(float distance, float across)
    {
        distance = Math.Clamp(distance, 0, Length);
        var sample = path.At(distance);
        var world = sample.Position + sample.Right * across;
        int c = Column(distance);
        return new Vector2(RoadLeft(c) + (world.X + HalfWidth) * Scale, Y(distance));
    }

    /// <summary>The pixel at the middle of an item: where the file puts it along and across the path.</summary>
    public Vector2 Centre(LevelItem item) => At((item.At + item.End) / 2, item.X);
}
