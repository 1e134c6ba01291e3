using BraskTemplate;

namespace Splitrun.Game.Scene;

/// <summary>What earns money: a won level, and each loose mini the crowd picks up on the way.</summary>
public static class Coins
{
    public const int WinReward = 50;
    public const int PickUpReward = 1;

    /// <summary>Stores the coins at once (so quitting keeps them) and counts the in-game counter up to the level's total.</summary>
    public static void Earn(int amount)
    {
        GameManager.instance!.AddMoney(amount);
        if (UIManager.instance is { IsLive: true } ui) ui.gamePanel.AddMoney(amount);
    }

    /// <summary>Earns coins for a pick-up at <paramref name="at"/>: a "+N" shows there and a coin flies to the counter.</summary>
    public static void EarnAt(int amount, System.Numerics.Vector3 at)
    {
        Earn(amount);
        if (Splitrun.Game.Screens.PickupPopups.instance is { IsLive: true } popups) popups.Show(at, amount);
    }
}
