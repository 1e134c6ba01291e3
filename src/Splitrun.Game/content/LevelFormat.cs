namespace Splitrun.Game;

/// <summary>The limits of the level file format (docs/levels.md); the checker holds every file to them.</summary>
public static class LevelFormat
{
    public const float DefaultRoadWidth = 6f;
    public const float MinRoadWidth = 2f;
    public const float MaxRoadWidth = 20f;
    public const float MinPathLength = 20f;
    public const float MaxPathLength = 5000f;
    public const float MinPointSpacing = 0.5f;
    public const int MaxStartMinis = 200;
    public const float MaxSpeed = 40f;
    public const float MinStretch = 1f;
    public const float MaxStretch = 100f;
    public const float MinSpikeWidth = 0.5f;
    public const int MaxMiniCount = 50;

    /// <summary>Distance along the path between the loose minis of one item.</summary>
    public const float MiniSpacing = 1f;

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
