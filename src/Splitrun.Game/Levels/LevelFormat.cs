using Splitrun.Game.Scene;

namespace Splitrun.Game.Levels;

/// <summary>The limits of the level file format (docs/levels.md); the checker holds every file to them.</summary>
public static class LevelFormat
{
    public const float DefaultRoadWidth = 6f;
    public const float MinRoadWidth = 2f;
    public const float MaxRoadWidth = 20f;
    public const float MinPathLength = 20f;
    public const float MaxPathLength = 5000f;
    public const float MinPointSpacing = 0.5f;

    /// <summary>The largest crowd a level may start with (200 minis make a giant of 57 units: a stress case, not a level).</summary>
    public const int MaxStartMinis = 200;

    public const float MaxSpeed = 40f;
    public const float MinStretch = 1f;
    public const float MaxStretch = 100f;

    /// <summary>The narrowest spike row, roller, lava or water stretch.</summary>
    public const float MinItemWidth = 0.5f;

    public const int MaxMiniCount = 50;

    /// <summary>The crowd stands on the first units of the path before the start; nothing may stand there with it.</summary>
    public const float MinItemAt = 8f;

    /// <summary>How far a lava or water stretch, or the run after a fan, may stray from a straight line on the ground.</summary>
    public const float MaxStray = 0.5f;

    /// <summary>How far from y = 0 a path point may lie: the road is flat, since hazards put caught stickmen down at 0.</summary>
    public const float MaxRoadHeight = 0.001f;

    /// <summary>How far the path may turn from +z, the way the camera follows: about 75°, far past any bend the shipped levels take.</summary>
    public const float MaxHeadingDegrees = 75f;

    /// <summary>The least z of the path's direction: the cosine of <see cref="MaxHeadingDegrees"/>.</summary>
    public static readonly float MinHeading = MathF.Cos(MaxHeadingDegrees * MathF.PI / 180);

    /// <summary>The width the start screen's name box holds (canvas units at the name's size): 540 less its margins.</summary>
    public const float MaxNameWidth = 500f;

    /// <summary>The name's size on the start screen.</summary>
    public const float NameSize = 54f;

    /// <summary>About how many letters of an ordinary name fit, for messages and docs.</summary>
    public const int NameLengthGuide = 16;

    /// <summary>
    /// The advance of each printable ASCII character (space to '~') in ems: the wider of the game's regular and
    /// bold fonts, rounded up. A Desktop test holds it to the fonts the game ships.
    /// </summary>
    private static readonly float[] Advances =
    [
        0.349f, 0.457f, 0.521f, 0.838f, 0.696f, 1.002f, 0.873f, 0.307f, 0.458f, 0.458f, 0.523f, 0.838f,
        0.380f, 0.416f, 0.380f, 0.366f, 0.696f, 0.696f, 0.696f, 0.696f, 0.696f, 0.696f, 0.696f, 0.696f,
        0.696f, 0.696f, 0.400f, 0.400f, 0.838f, 0.838f, 0.838f, 0.581f, 1.000f, 0.774f, 0.763f, 0.734f,
        0.831f, 0.684f, 0.684f, 0.821f, 0.837f, 0.373f, 0.373f, 0.775f, 0.638f, 0.996f, 0.837f, 0.851f,
        0.733f, 0.851f, 0.771f, 0.721f, 0.683f, 0.813f, 0.774f, 1.104f, 0.771f, 0.725f, 0.726f, 0.458f,
        0.366f, 0.458f, 0.838f, 0.500f, 0.500f, 0.675f, 0.716f, 0.593f, 0.716f, 0.679f, 0.436f, 0.716f,
        0.712f, 0.343f, 0.343f, 0.666f, 0.343f, 1.042f, 0.712f, 0.688f, 0.716f, 0.716f, 0.494f, 0.596f,
        0.479f, 0.712f, 0.652f, 0.924f, 0.646f, 0.652f, 0.583f, 0.712f, 0.366f, 0.712f, 0.838f,
    ];

    /// <summary>The widest character of the fonts: what a character outside the table is taken to be.</summary>
    private const float WidestAdvance = 1.11f;

    /// <summary>The fonts' line height in ems (ascender and descender): a font drawn at a size is that size from line to line.</summary>
    private const float LineEms = 1.1641f;

    /// <summary>A name's width on the start screen, in canvas units at its size.</summary>
    public static float NameWidth(string name)
    {
        float ems = 0;
        foreach (var c in name) ems += c is >= ' ' and <= '~' ? Advances[c - ' '] : WidestAdvance;
        return ems * NameSize / LineEms;
    }

    /// <summary>Spawn points lie in the crowd's frame, on the road and near the crowd.</summary>
    public const float MaxSpawnHeight = 3f;
    public const float MaxSpawnReach = 10f;

    /// <summary>Distance along the path between the loose minis of one item.</summary>
    public const float MiniSpacing = 1f;

    /// <summary>The finish must lie this far beyond where the crowd lands after a fan.</summary>
    public const float FanFinishMargin = 3f;

    /// <summary>
    /// How big a level may grow. The largest level within all of them (every limit at once, with the heaviest
    /// items: rollers and water across a 20-wide road) builds in about a third of a second; the shipped levels
    /// use a fifth of them at most.
    /// </summary>
    public const int MaxItems = 200;
    public const int MaxPathPoints = 1000;
    public const int MaxLooseMinis = 1000;
    public const float MaxStretchTotal = 1000f;

    /// <summary>Each spawn point serves one join, so more than there can be loose minis serve none.</summary>
    public const int MaxSpawnPoints = MaxLooseMinis;

    /// <summary>
    /// The largest level file: a level at every limit, written out with a point a line, takes about a fifth
    /// of it; a larger file is refused before it is parsed.
    /// </summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>After the first fan the crowd runs on a deck above the road; each fan builds its own deck to the finish.</summary>
    public const int MaxFans = 5;

    /// <summary>
    /// How far from x = 0 the crowd (the path with the crowd's offset) may run: the camera keeps to x = 0 and
    /// shows about 6 either side at the crowd, which leaves room for a wide formation.
    /// </summary>
    public const float MaxSideways = 3.5f;

    /// <summary>
    /// How far the path must run on past the finish, unless a fan's flight brings the crowd there: the crowd
    /// runs on along it while the win plays (docs/levels.md asks for about 12; the shipped levels have 13).
    /// </summary>
    public const float MinRunOut = 10f;

    /// <summary>How far along the path the standing giant of a crowd of <paramref name="minis"/> reaches from the start.</summary>
    public static float GiantReach(int minis) => minis * CrowdTemplate.SingleGiantScale * CrowdTemplate.GiantDepth / 2;

    /// <summary>Whether the giant the crowd shows before the start reacts to an item it touches there (<see cref="ItemKind.StandingGiantReacts"/>).</summary>
    public static bool StandingGiantReactsTo(LevelItemKind kind) => ItemKinds.Of(kind).StandingGiantReacts;

    public static string KindName(LevelItemKind kind) => ItemKinds.Of(kind).Name;

    public static bool TryParseKind(string text, out LevelItemKind kind)
    {
        var found = ItemKinds.Find(text);
        kind = found?.Kind ?? default;
        return found is not null;
    }
}
