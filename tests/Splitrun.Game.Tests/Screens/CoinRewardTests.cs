/*
 * Plays short levels that hold loose minis and checks the money they bring. Each test builds a
 * level, starts the crowd in a chosen formation and steps frames until a contact count or an
 * outcome is reached. It then compares the stored amount with what the player sees on the coin
 * panel or the success view.
 */
using System.Globalization;
using BraskTemplate;
using Splitrun.Engine.UI;
using Splitrun.Game.Scene;
using Splitrun.Game.Tests.Obstacles;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;

namespace Splitrun.Game.Tests.Screens;

/// <summary>Money earned in play: each loose mini that joins the crowd, and the win.</summary>
public class CoinRewardTests
{
    /// <summary>
    /// Reads the label by position, as the first child of the coin panel's second child, so
    /// reordering the panel's children breaks it.
    /// </summary>
    private static string Counter(Scenario s) =>
        UIManager.instance!.gamePanel.coinPanelRect.Transform.GetChild(1).GetChild(0).SceneObject.GetComponent<UiText>()!.Text;

    [Theory]
    [InlineData(0, "absorb")]
    [InlineData(4, "pick-up")]
    public void EveryMiniThatJoinsEarnsACoinStoredAtOnceAndCountedOnScreen(int formation, string rule)
    {
        using var s = Level(spawnPoints: 7, items: Item("mini", 40, "\"count\": 3"));
        s.StartIn(formation);
        var coin = UIManager.instance!.gamePanel.coinPanelRect.Transform;
        // Taken before any coin is earned, so it is the scale the pulses must return to.
        float resting = coin.LocalScale.X;
        Assert.True(s.Until(() => s.Contacts(rule).Count == 3, 30));
        s.Step(0.4);

        Assert.Equal(3, s.World.Services.Settings.GetInt("money"));
        Assert.Equal(3, GameManager.instance!.money);
        Assert.Equal("3", Counter(s));
        // The minis join 0.2 s apart, within one another's pulse; the coin panel still comes back to rest.
        Assert.Equal(resting, coin.LocalScale.X, 4);
    }

    [Fact]
    public void TheWinAddsItsRewardAndTheSuccessViewShowsTheLevelTotal()
    {
        using var s = Level(spawnPoints: 7, items: Item("mini", 40, "\"count\": 2"));
        s.StartIn(4);
        Assert.True(s.Until(() => UIManager.instance!.Outcome is not null, 60));

        Assert.True(UIManager.instance!.Outcome);
        // One coin for each of the two minis, plus the win's reward.
        int total = 2 + Coins.WinReward;
        Assert.Equal(total, s.World.Services.Settings.GetInt("money"));
        Assert.Equal("+" + total.ToString(CultureInfo.InvariantCulture), s.World.Find("RewardText")!.GetComponent<UiText>()!.Text);
    }
}
