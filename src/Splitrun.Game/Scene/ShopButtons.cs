namespace Splitrun.Game.Scene;

/// <summary>The shop's own named buttons: the start screen's way in and the shop's way out.</summary>
public static class ShopButtons
{
    public const string Open = "ShopButton";
    public const string Back = "ShopBackButton";
}
