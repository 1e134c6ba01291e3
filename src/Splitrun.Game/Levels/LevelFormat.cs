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

    /// <summary>How far from height 0 the path may be under lava and water, which put caught stickmen down at 0.</summary>
    public const float MaxHazardHeight = 0.05f;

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

    /// <summary>
    /// Whether the giant the crowd shows before the start reacts to an item it touches there. Rollers, water and
    /// fans act on minis only, and the crowd's minis stay hidden until a split.
    /// </summary>
    public static bool StandingGiantReactsTo(LevelItemKind kind) => kind is not (LevelItemKind.Roller or LevelItemKind.Water or LevelItemKind.Fan);

    public static string KindName(LevelItemKind kind) => kind.ToString().ToLowerInvariant();

    public static bool TryParseKind(string text, out LevelItemKind kind)
    {
        foreach (var k in Enum.GetValues<LevelItemKind>())
        {
            if (KindName(k) == text)
            {
                kind = k;
                return true;
            }
        }

        kind = default;
        return false;
    }
}
