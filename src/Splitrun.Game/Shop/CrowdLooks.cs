using Splitrun.Engine.Scene;

namespace Splitrun.Game.Shop;

/// <summary>The shop's looks, in the order it shows them; the first is every player's from the start.</summary>
public static class CrowdLooks
{
    public static readonly CrowdLook[] All =
    [
        new("classic", "CLASSIC", 0, new Color(1f, 0.6333333f, 0f), HatKind.None, default),
        new("ocean", "OCEAN", 100, new Color(0.15f, 0.55f, 1f), HatKind.None, default),
        new("lime", "LIME", 150, new Color(0.45f, 0.85f, 0.2f), HatKind.None, default),
        new("cap", "CAPTAIN", 200, new Color(0.95f, 0.95f, 0.97f), HatKind.Cap, new Color(0.15f, 0.3f, 0.8f)),
        new("party", "PARTY", 300, new Color(1f, 0.45f, 0.7f), HatKind.PartyHat, new Color(1f, 0.85f, 0.15f)),
        new("ruby", "RUBY", 400, new Color(0.9f, 0.12f, 0.18f), HatKind.None, default),
        new("gent", "GENTLEMAN", 500, new Color(0.25f, 0.25f, 0.3f), HatKind.TopHat, new Color(0.08f, 0.08f, 0.1f)),
        new("royal", "ROYAL", 750, new Color(0.55f, 0.25f, 0.85f), HatKind.Crown, new Color(1f, 0.8f, 0.1f)),
        new("angel", "ANGEL", 1000, new Color(0.98f, 0.96f, 0.9f), HatKind.Halo, new Color(1f, 0.9f, 0.35f)),
    ];

    /// <summary>The look every player owns and wears until they choose another.</summary>
    public const int Default = 0;

    /// <summary>The script's and the tests' name for the card of look <paramref name="index"/>: "look-ocean" and so on.</summary>
    public static string ButtonName(int index) => "look-" + All[index].Id;

    /// <summary>The object name of the card of look <paramref name="index"/>.</summary>
    public static string CardName(int index) => "Look-" + All[index].Id;

    public static string[] ButtonNames()
    {
        var names = new string[All.Length];
        for (int i = 0; i < All.Length; i++) names[i] = ButtonName(i);
        return names;
    }
}
