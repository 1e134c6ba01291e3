/*
 * Runs the start screen's shop from stored settings to worn look, using button presses, keys and
 * gamepad states. Shop boots a scenario with a chosen amount of money, View fetches the live shop,
 * and the tests then compare three places that must agree: the shop's labels, the Wardrobe and the
 * stored values. Owned looks are kept as a bit mask with bit i standing for look i, and the worn
 * look as an index. Input is followed by a frame before its effect is read.
 */
using Splitrun.Engine.Input;
using BraskTemplate;
using Splitrun.Game.Shop;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Screens;

/// <summary>The shop on the start screen, pressed as a player would: through the buttons, the keys and the pad.</summary>
public class ShopTests
{
    /// <summary>
    /// The extra seeding runs last, so a test can add to the basic values or override them.
    /// </summary>
    private static Scenario Shop(int money, Action<Splitrun.Engine.Storage.StoredSettings>? more = null)
    {
        var s = Scenario.Started(seed: st =>
        {
            Scenario.TutorialDone(st);
            st.SetInt("money", money);
            more?.Invoke(st);
        });
        return s;
    }

    /// <summary>
    /// Single also demands that exactly one shop view is live.
    /// </summary>
    private static ShopView View(Scenario s) => s.Live<ShopView>().Single();

    [Fact]
    public void BuyingALookSpendsItsPriceStoresItAndWearsIt()
    {
        using var s = Shop(money: 260);
        s.Press(ScreenButton.Shop);
        s.Frame();
        var shop = View(s);
        Assert.True(shop.IsOpen);
        Assert.Equal("260", shop.moneyText.Text);
        Assert.Equal(ShopView.Worn, shop.states[0].Text);

        s.Press(ScreenButton.Look(1));
        s.Frame();
        // The fallback of -1 tells a missing key from a stored 0. Look 1 costs 100, so 260 becomes
        // 160, as the labels below confirm.
        Assert.Equal(260 - CrowdLooks.All[1].Price, s.Settings.GetInt("money", -1));
        Assert.Equal(1, s.Settings.GetInt(Wardrobe.ChosenKey, -1));
        // Bit 0 is the first look, owned from the start, and bit 1 the one just bought.
        Assert.Equal(0b11, s.Settings.GetInt(Wardrobe.OwnedKey, -1));
        Assert.Equal(ShopView.Worn, shop.states[1].Text);
        Assert.Equal(ShopView.Owned, shop.states[0].Text);
        Assert.Equal("160", shop.moneyText.Text);
        Assert.Equal("160", s.MainPanel.moneyText.Text);

        // Wearing an owned look again costs nothing.
        s.Press(ScreenButton.Look(0));
        s.Frame();
        Assert.Equal(160, s.Settings.GetInt("money", -1));
        Assert.Equal(0, s.Settings.GetInt(Wardrobe.ChosenKey, -1));
        s.Press(ScreenButton.Look(1));
        s.Frame();
        Assert.Equal(160, s.Settings.GetInt("money", -1));

        s.Press(ScreenButton.ShopBack);
        s.Frame();
        Assert.False(shop.IsOpen);
        Assert.True(s.CanPress(ScreenButton.Start));
    }

    [Fact]
    public void ALookTheMoneyDoesNotReachStaysUnsoldAndSaysWhatIsMissing()
    {
        // One coin short of the price of 100, the closest case that must still be refused.
        using var s = Shop(money: 99);
        s.Press(ScreenButton.Shop);
        s.Frame();
        s.Press(ScreenButton.Look(1));
        s.Frame();
        Assert.Equal(99, s.Settings.GetInt("money", -1));
        // A refused purchase must not write the mask at all, not even with its old value.
        Assert.False(s.Settings.HasKey(Wardrobe.OwnedKey));
        Assert.Equal("NEED 1 MORE COINS", View(s).message.Text);
        Assert.Equal(ShopView.Worn, View(s).states[0].Text);
    }

    // Settings from before the shop, or holding values that name no look or one not owned, wear the first look.
    [Theory]
    [InlineData(null, null, 0, 0b1)]
    [InlineData(3, 0b1001, 3, 0b1001)]
    [InlineData(3, 0b1, 0, 0b1)]
    [InlineData(99, 0b11, 0, 0b11)]
    [InlineData(-4, -1, 0, 0b111111111)]
    public void StoredLooksAreReadSafely(int? chosen, int? owned, int wears, int owns)
    {
        using var s = Shop(money: 0, st =>
        {
            // A null leaves the key out of the store, which is how settings without any shop data
            // look.
            if (chosen is int c) st.SetInt(Wardrobe.ChosenKey, c);
            if (owned is int o) st.SetInt(Wardrobe.OwnedKey, o);
        });
        var wardrobe = Wardrobe.instance!;
        Assert.Equal(wears, wardrobe.Chosen);
        // Looks are compared bit by bit. With a mask of 0b1001 looks 0 and 3 are owned, so a
        // stored choice of 3 stands; with 0b1 bit 3 is clear and the choice falls back to 0.
        for (int i = 0; i < CrowdLooks.All.Length; i++) Assert.Equal((owns & (1 << i)) != 0, wardrobe.Owns(i));
    }

    [Fact]
    public void KeysWalkTheCardsBuyAndCloseTheShop()
    {
        using var s = Shop(money: 500);
        s.Key(Key.S);
        s.Frame();
        var shop = View(s);
        Assert.True(shop.IsOpen);
        Assert.Equal(0, shop.Focus);
        Assert.True(shop.outlines[0].ActiveSelf);

        // The cards lie in rows of three: two steps right lead from 0 to 2, and one down adds 3,
        // giving 5.
        s.Key(Key.Right);
        s.Key(Key.Right);
        s.Key(Key.Down);
        s.Frame();
        Assert.Equal(5, shop.Focus);
        Assert.True(shop.outlines[5].ActiveSelf);
        Assert.False(shop.outlines[0].ActiveSelf);
        // Arrows in the shop walk it: no swipe reaches the crowd.
        Assert.Equal(0, s.Crowd.stickmanLevel);

        s.Key(Key.Enter);
        s.Frame();
        // Enter buys the focused card, and look 5 costs 400 of the 500.
        Assert.Equal(100, s.Settings.GetInt("money", -1));
        Assert.Equal(5, Wardrobe.instance!.Chosen);

        // Walking down past the cards reaches the back button, whose focus index is the number of
        // looks, one beyond the last card.
        s.Key(Key.Down);
        s.Key(Key.Down);
        s.Frame();
        Assert.Equal(CrowdLooks.All.Length, shop.Focus);
        Assert.True(shop.backOutline.ActiveSelf);
        s.Key(Key.Enter);
        s.Frame();
        Assert.False(shop.IsOpen);
        // Enter on the start screen starts the level, as it did before the shop.
        s.Key(Key.Enter);
        s.Step(0.5);
        Assert.True(s.Crowd.canMove);
    }

    [Fact]
    public void ThePadOpensWalksAndLeavesTheShop()
    {
        using var s = Shop(money: 500);
        // Sets the pad's state and lets one frame read it. Going back to rest between presses
        // releases the button, so the next press is a new one.
        void Pad(GamepadState pad)
        {
            s.Pad(pad);
            s.Frame();
        }

        var rest = new GamepadState(true, 0, false, false, false, false);
        Pad(rest with { North = true });
        Pad(rest);
        var shop = View(s);
        Assert.True(shop.IsOpen);
        Pad(rest with { DpadRight = true });
        Pad(rest);
        Pad(rest with { DpadDown = true });
        Pad(rest);
        // Right leads from 0 to 1 and down adds 3, giving card 4, whose price of 300 leaves 200
        // below.
        Assert.Equal(4, shop.Focus);
        Pad(rest with { South = true });
        Pad(rest);
        Assert.Equal(4, Wardrobe.instance!.Chosen);
        Assert.Equal(200, s.Settings.GetInt("money", -1));
        Pad(rest with { North = true });
        Pad(rest);
        Assert.False(shop.IsOpen);
    }

    [Fact]
    public void TheWornLookLastsAcrossAReload()
    {
        using var s = Shop(money: 300);
        s.Press(ScreenButton.Shop);
        s.Frame();
        s.Press(ScreenButton.Look(2));
        s.Frame();
        Assert.Equal(2, Wardrobe.instance!.Chosen);
        GameManager.instance!.RestartScene();
        // The reload comes at the end of the first frame and the new scene starts in the second.
        s.Frames(2);
        Assert.Equal(2, Wardrobe.instance!.Chosen);
        Assert.True(Wardrobe.instance.Owns(2));
    }
}
