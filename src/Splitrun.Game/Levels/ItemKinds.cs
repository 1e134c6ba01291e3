using Splitrun.Engine.Scene;

namespace Splitrun.Game.Levels;

/// <summary>What a kind of item takes in a level file and how tools show it; what it does to the crowd is its contact rules'.</summary>
/// <param name="Name">The name in level files.</param>
/// <param name="Extra">The fields it takes beside kind, at and x.</param>
/// <param name="StandingGiantReacts">
/// Whether the giant the crowd shows before the start reacts when it touches the item there. Rollers,
/// water and fans act on minis only, and the crowd's minis stay hidden until a split.
/// </param>
/// <param name="Legend">The word for it in a preview's legend.</param>
/// <param name="Colour">Its colour in a preview: the colour it shows in the game.</param>
public sealed record ItemKind(LevelItemKind Kind, string Name, string[] Extra, bool StandingGiantReacts, string Legend, Color Colour)
{
    public static readonly string[] CommonFields = ["kind", "at", "x"];

    /// <summary>Every field it takes.</summary>
    public string[] Fields { get; } = [.. CommonFields, .. Extra];

    /// <summary>It runs from <c>at</c> to <c>at + length</c>.</summary>
    public bool IsStretch => Extra.Contains("length");

    /// <summary>It may be narrower than the road (<c>width</c>, the whole road by default).</summary>
    public bool HasWidth => Extra.Contains("width");

    /// <summary>Something the crowd must get through (not a pick-up, a hint or the finish).</summary>
    public bool IsObstacle => Kind is not (LevelItemKind.Mini or LevelItemKind.Finish) && !IsTutorial;

    public bool IsTutorial => Kind is LevelItemKind.Tuto1 or LevelItemKind.Tuto2 or LevelItemKind.Tuto3 or LevelItemKind.Tuto4;
}

/// <summary>The one description of every kind of item: the level reader, the checker, the preview and the docs read it.</summary>
public static class ItemKinds
{
    private static readonly Color Hint = new(0.98f, 0.78f, 0.16f);

    public static readonly IReadOnlyList<ItemKind> All =
    [
        new(LevelItemKind.Axe, "axe", [], true, "axe", new Color(0.5f, 0.3f, 0.15f)),
        new(LevelItemKind.Tunnel, "tunnel", [], true, "tunnel", TunnelLook.Wall),
        new(LevelItemKind.Pin, "pin", [], true, "pin", new Color(0.97f, 0.97f, 0.95f)),
        new(LevelItemKind.Spike, "spike", ["width"], true, "spikes", new Color(0.78f, 0.8f, 0.86f)),
        new(LevelItemKind.Roller, "roller", ["reverse", "width"], false, "roller", new Color(0.9f, 0.22f, 0.2f)),
        new(LevelItemKind.Lava, "lava", ["length", "width"], true, "lava", new Color(1f, 0.38f, 0.05f)),
        new(LevelItemKind.Water, "water", ["length", "width"], false, "water", new Color(0.12f, 0.52f, 0.95f)),
        new(LevelItemKind.Fan, "fan", [], false, "fan", new Color(0.4f, 0.42f, 0.48f)),
        new(LevelItemKind.Mini, "mini", ["count"], true, "minis", new Color(0.27f, 0.75f, 0.35f)),
        new(LevelItemKind.Tuto1, "tuto1", [], true, "hint", Hint),
        new(LevelItemKind.Tuto2, "tuto2", [], true, "hint", Hint),
        new(LevelItemKind.Tuto3, "tuto3", [], true, "hint", Hint),
        new(LevelItemKind.Tuto4, "tuto4", [], true, "hint", Hint),
        new(LevelItemKind.Finish, "finish", [], true, "finish", new Color(0.08f, 0.08f, 0.1f)),
    ];

    static ItemKinds()
    {
        // One entry a kind, in the enum's order, so a kind finds its entry by its number.
        for (int i = 0; i < All.Count; i++)
        {
            if ((int)All[i].Kind != i) throw new InvalidOperationException($"item kind {All[i].Name} is out of order");
        }
    }

    public static ItemKind Of(LevelItemKind kind) => All[(int)kind];

    public static ItemKind? Find(string name)
    {
        foreach (var k in All)
        {
            if (k.Name == name) return k;
        }

        return null;
    }
}
