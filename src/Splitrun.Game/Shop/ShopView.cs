using System.Globalization;
using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;
using Splitrun.Game.Input;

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
    /// A swipe, arrow key (or A, D) or pad move while the shop is open: moves the highlight over the cards
    /// and the back button. True when the shop took it.
    /// </summary>
    public bool Move(SwipeDirection direction)
    {
        if (!IsOpen) return false;
        int count = cards.Length;
        focus = direction switch
        {
            SwipeDirection.Left => focus == count ? count - 1 : (focus + count - 1) % count,
            SwipeDirection.Right => focus == count ? 0 : (focus + 1) % count,
            // From the back button to the middle of the last row; the top row stays.
            SwipeDirection.Up => focus == count ? Math.Max(0, count - Columns + Columns / 2) : focus >= Columns ? focus - Columns : focus,
            _ => focus + Columns < count ? focus + Columns : count,
        };
        focus = Math.Clamp(focus, 0, count);
        Refresh();
        return true;
    }

    /// <summary>Enter (or Space, the pad's south button) while the shop is open: presses the highlighted card or the back button.</summary>
    public bool Choose()
    {
        if (!IsOpen) return false;
        if (focus == cards.Length) Close();
        else Press(focus);
        return true;
    }

    /// <summary>Escape while the shop is open: closes it.</summary>
    public bool Back()
    {
        if (!IsOpen) return false;
        Close();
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
