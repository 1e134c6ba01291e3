using Splitrun.Engine.UI;
using Splitrun.Game.Screens;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;

namespace Splitrun.Game.Tests.Screens;

public class PickupPopupTests
{
    // A giant absorbs the loose mini, minis pick it up: either way a "+1" rises where it stood and a coin flies to the counter.
    [Theory]
    [InlineData(0, "absorb")]
    [InlineData(4, "pick-up")]
    public void APickUpShowsPlusOneOnTheSpotAndACoinFlyingToTheCounter(int formation, string rule)
    {
        using var s = Level(minis: 10, items: Item("mini", 30));
        var popups = s.Live<PickupPopups>().Single();
        s.StartIn(formation);
        Assert.Equal(0, popups.Rising);

        s.UntilContact(rule);
        Assert.Equal(1, popups.Rising);
        Assert.Equal(1, popups.Flying);
        var plus = popups.texts.Single(t => t.SceneObject.ActiveSelf);
        Assert.Equal("+1", plus.SceneObject.GetComponent<UiText>()!.Text);
        var start = plus.AnchoredPosition;
        // Where the loose mini stood: in the lower middle of the picture, not at the counter.
        Assert.InRange(start.Y, -700, 400);

        s.Step(PickupPopups.CoinFlight * 0.5);
        var coin = popups.coins.Single(c => c.SceneObject.ActiveSelf);
        Assert.True(plus.AnchoredPosition.Y > start.Y, "the +1 rises");
        Assert.True(coin.AnchoredPosition.Y > start.Y, "the coin heads up to the counter");
        s.Step(PickupPopups.TextLife);
        Assert.Equal(0, popups.Rising);
        Assert.Equal(0, popups.Flying);
        Assert.Equal("1", s.Settings.GetInt("money", 0).ToString());
    }
}
