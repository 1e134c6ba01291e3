using Splitrun.Game.Shop;

namespace Splitrun.Game.Scene;

/// <summary>
/// A button a player, a script or a test can press by name: the screens' own, the pause view's, the shop's
/// and a card of each look. Scripts name them ("start", "look-ocean"); inside, they are these.
/// </summary>
public readonly record struct ScreenButton
{
    // In the order of the ids below; the looks' cards follow.
    private static readonly string[] FixedNames = ["start", "continue", "restart", "settings", "sound", "vibration", "resume", "retry", "quit", "shop", "shop-back"];
    private static readonly string[] Names = [.. FixedNames, .. CrowdLooks.ButtonNames()];

    private readonly int id;

    private ScreenButton(int id) => this.id = id;

    public static ScreenButton Start => new(0);
    public static ScreenButton Continue => new(1);
    public static ScreenButton Restart => new(2);
    public static ScreenButton Settings => new(3);
    public static ScreenButton Sound => new(4);
    public static ScreenButton Vibration => new(5);
    public static ScreenButton Resume => new(6);
    public static ScreenButton Retry => new(7);
    public static ScreenButton Quit => new(8);
    public static ScreenButton Shop => new(9);
    public static ScreenButton ShopBack => new(10);

    /// <summary>The shop's card of look <paramref name="index"/> (see <see cref="CrowdLooks.All"/>).</summary>
    public static ScreenButton Look(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, CrowdLooks.All.Length);
        return new(FixedNames.Length + index);
    }

    /// <summary>Every button's written name: the fixed ones, then the looks' cards.</summary>
    public static IReadOnlyList<string> AllNames => Names;

    /// <summary>How many buttons there are; <see cref="Index"/> runs below it.</summary>
    public static int Count => Names.Length;

    /// <summary>A dense number of the button, for tables indexed by button.</summary>
    public int Index => id;

    /// <summary>The written name: "start", "shop-back", "look-ocean".</summary>
    public string Name => Names[id];

    /// <summary>The button of a written name, in any case.</summary>
    public static bool TryParse(string name, out ScreenButton button)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (!string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase)) continue;
            button = new(i);
            return true;
        }

        button = default;
        return false;
    }

    public override string ToString() => Name;
}
