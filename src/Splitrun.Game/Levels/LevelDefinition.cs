using System.Numerics;

namespace Splitrun.Game.Levels;

/// <summary>A level file as read and checked: the path, the road, the crowd and the items along the path.</summary>
public sealed class LevelDefinition
{
    public required string File { get; init; }
    public required string Name { get; init; }

    /// <summary>Control points of the path, in the level's own frame.</summary>
    public required IReadOnlyList<Vector3> Path { get; init; }

    /// <summary>Arc length of the path through its control points.</summary>
    public required float PathLength { get; init; }

    public required float RoadWidth { get; init; }

    /// <summary>The level's look; the default theme when the file names none.</summary>
    public LevelTheme Theme { get; init; } = LevelTheme.Default;
    public required CrowdSetup Crowd { get; init; }

    /// <summary>Items in file order; exactly one of them is the finish.</summary>
    public required IReadOnlyList<LevelItem> Items { get; init; }

    public LevelItem Finish => Items.First(i => i.Kind == LevelItemKind.Finish);
}

/// <summary>How the crowd starts: its minis, speed, sideways offset and the spawn points of new minis.</summary>
public sealed record CrowdSetup(int StartMinis, float Speed, float OffsetX, IReadOnlyList<Vector3> SpawnPoints);

public enum LevelItemKind
{
    Axe,
    Tunnel,
    Pin,
    Spike,
    Roller,
    Lava,
    Water,
    Fan,
    Mini,
    Tuto1,
    Tuto2,
    Tuto3,
    Tuto4,
    Finish,
}

/// <summary>
/// One item placed along the path: <see cref="At"/> is the distance from the path's start, <see cref="X"/>
/// the sideways offset along the path's right direction. The kind-specific members hold their defaults
/// for kinds that do not use them.
/// </summary>
public sealed record LevelItem(int Index, LevelItemKind Kind, float At, float X)
{
    /// <summary>Lava and water: how far the stretch runs along the path.</summary>
    public float Length { get; init; }

    /// <summary>Spikes, rollers, lava and water: how wide the item is across the road.</summary>
    public float Width { get; init; }

    /// <summary>Rollers: roll the other way.</summary>
    public bool Reverse { get; init; }

    /// <summary>Loose minis: how many stand in a line along the path.</summary>
    public int Count { get; init; } = 1;

    /// <summary>Where the item ends along the path.</summary>
    public float End => ItemKinds.Of(Kind).IsStretch ? At + Length : At + (Count - 1) * LevelFormat.MiniSpacing;
}
