using System.Globalization;
using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;

namespace Splitrun.Game.Shop;

/// <summary>
/// The shop over the start screen: a card for every look with its price, or whether it is owned or worn.
/// A press on a card wears an owned look, or buys one the stored money pays for; the money shown here and on
/// the start screen follows. Keys and the gamepad move a highlight over the cards and the back button.
/// </summary>
public sealed class ShopView : Component
{
    public const string Owned = "OWNED";
    public const string Worn = "WORN";
    public const int Columns = 3;

    public SceneObject view = null!;
    public UiRect[] cards = [];
    public UiText[] states = [];
    public SceneObject[] prices = [];
    public SceneObject[] outlines = [];
    public SceneObject backOutline = null!;
    public UiText moneyText = null!;
    public UiText message = null!;
    public UiText? startMoneyText;

    private int focus;

    public bool IsOpen => view.ActiveSelf;

    /// <summary>The highlighted card's place, or the card count for the back button.</summary>
    public int Focus => focus;

    public static ShopView? Of(World world) => world.FindComponent<ShopView>();

    protected override void OnStart()
    {
        view.SetActive(false);
        Refresh();
    }

    public void Open()
    {
        if (IsOpen) return;
        focus = Wardrobe.instance?.Chosen ?? 0;
        message.Text = "";
        view.SetActive(true);
        Refresh();
    }

    public void Close() => view.SetActive(false);

    /// <summary>Bound to card <paramref name="index"/>: wears it when owned, else buys it if the money reaches.</summary>
    public void Press(int index)
    {
        var wardrobe = Wardrobe.instance;
        if (wardrobe is null) return;
        focus = index;
        if (wardrobe.Owns(index))
        {
            wardrobe.Choose(index);
            message.Text = "";
        }
        else if (wardrobe.Buy(index))
        {
            message.Text = CrowdLooks.All[index].Name + " IS YOURS!";
            SoundManager.instance?.Play(Scene.SoundNames.PickUp);
        }
        else
        {
            int need = CrowdLooks.All[index].Price - (GameManager.instance?.money ?? 0);
            message.Text = "NEED " + need.ToString(CultureInfo.InvariantCulture) + " MORE COINS";
        }

        Refresh();
    }

    /// <summary>
    /// A key or pad move while the shop is open: arrows (and A, D) move the highlight, Enter presses it, Escape
    /// closes. True when the shop took it.
    /// </summary>
    public bool Key(string name)
    {
        if (!IsOpen) return false;
        int count = cards.Length;
        switch (name)
        {
            case "left" or "a":
                focus = focus == count ? count - 1 : (focus + count - 1) % count;
                break;
            case "right" or "d":
                focus = focus == count ? 0 : (focus + 1) % count;
                break;
            case "up":
                // From the back button to the middle of the last row; the top row stays.
                focus = focus == count ? Math.Max(0, count - Columns + Columns / 2) : focus >= Columns ? focus - Columns : focus;
                break;
            case "down":
                focus = focus + Columns < count ? focus + Columns : count;
                break;
            case "enter" or "space":
                if (focus == count) Close();
                else Press(focus);
                return true;
            case "escape":
                Close();
                return true;
            default:
                return false;
        }

        focus = Math.Clamp(focus, 0, count);
        Refresh();
        return true;
    }

    private void Refresh()
    {
        var wardrobe = Wardrobe.instance;
        string money = (GameManager.instance?.money ?? 0).ToString(CultureInfo.InvariantCulture);
        moneyText.Text = money;
        if (startMoneyText is not null) startMoneyText.Text = money;
        for (int i = 0; i < cards.Length; i++)
        {
            bool owned = wardrobe?.Owns(i) ?? i == CrowdLooks.Default;
            bool worn = (wardrobe?.Chosen ?? CrowdLooks.Default) == i;
            states[i].Text = worn ? Worn : owned ? Owned : "";
            prices[i].SetActive(!owned);
            outlines[i].SetActive(focus == i);
        }

        backOutline.SetActive(focus == cards.Length);
    }
}
