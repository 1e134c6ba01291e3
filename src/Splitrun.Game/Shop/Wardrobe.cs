using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Storage;

namespace Splitrun.Game.Shop;

/// <summary>
/// The looks the player owns and the one the crowd wears, kept in the stored settings ("looks-owned", one bit
/// a look, and "look", the worn one's place in the shop). Settings written before the shop existed read as
/// owning and wearing the first look; a stored value that names no look, or one not owned, falls back to it.
/// </summary>
public sealed class Wardrobe : Component
{
    public const string ChosenKey = "look";
    public const string OwnedKey = "looks-owned";

    public static Wardrobe? instance;

    private int owned = 1 << CrowdLooks.Default;
    private int chosen = CrowdLooks.Default;

    private StoredSettings Store => World.Services.Settings;

    /// <summary>The worn look's place in the shop.</summary>
    public int Chosen => chosen;

    public CrowdLook Look => CrowdLooks.All[chosen];

    public bool Owns(int index) => index >= 0 && index < CrowdLooks.All.Length && (owned & (1 << index)) != 0;

    protected override void OnCreate()
    {
        Singleton.TryRegister(ref instance, this, longLived: false);
        owned = (Store.GetInt(OwnedKey, 0) | (1 << CrowdLooks.Default)) & ((1 << CrowdLooks.All.Length) - 1);
        int stored = Store.GetInt(ChosenKey, CrowdLooks.Default);
        chosen = Owns(stored) ? stored : CrowdLooks.Default;
    }

    /// <summary>Wears an owned look; false (and nothing changes) for one not owned.</summary>
    public bool Choose(int index)
    {
        if (!Owns(index)) return false;
        chosen = index;
        Store.SetInt(ChosenKey, index);
        Store.Flush();
        return true;
    }

    /// <summary>Buys a look with the stored money and wears it; false when it is owned already or the money is short.</summary>
    public bool Buy(int index)
    {
        if (index < 0 || index >= CrowdLooks.All.Length || Owns(index)) return false;
        var game = GameManager.instance;
        int price = CrowdLooks.All[index].Price;
        if (game is null || game.money < price) return false;
        game.AddMoney(-price);
        owned |= 1 << index;
        Store.SetInt(OwnedKey, owned);
        return Choose(index);
    }

    /// <summary>The ids of the owned looks, in the shop's order.</summary>
    public static List<string> OwnedIds(int mask)
    {
        var ids = new List<string>();
        for (int i = 0; i < CrowdLooks.All.Length; i++)
        {
            if (i == CrowdLooks.Default || (mask & (1 << i)) != 0) ids.Add(CrowdLooks.All[i].Id);
        }

        return ids;
    }
}
