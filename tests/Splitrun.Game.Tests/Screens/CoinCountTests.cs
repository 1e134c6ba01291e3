/*
 * These tests drive the in-game coin counter and follow the money from pick-up to stored total.
 * Playing opens a level with the tutorial already done, and the tests then call SetMoney, AddMoney
 * or the level's outcome and read the counter's text as frames pass. The count and the pulse of
 * the coin panel run over world time, so a result can be read only after stepping. The later tests
 * check which outcomes write to the settings: a win does, a restart or a loss does not.
 */
using System.Globalization;
using BraskTemplate;
using Splitrun.Engine.Storage;
using Splitrun.Engine.UI;
using Splitrun.Game.Scene;
using static Splitrun.Game.Tests.Screens.PanelLooks;

namespace Splitrun.Game.Tests.Screens;

public class CoinCountTests
{
    /// <summary>
    /// The seed runs after the tutorial is marked done and before the scene starts, so stored
    /// values such as money are in place when the panels first read them.
    /// </summary>
    private static Scenario Playing(Action<StoredSettings>? seed = null)
    {
        var s = Scenario.Started(st =>
        {
            Scenario.TutorialDone(st);
            seed?.Invoke(st);
        });
        s.Press(ScreenButton.Start);
        // The start screen takes 0.5 s to fade out, so 0.6 s leaves it gone before a test measures
        // anything.
        s.Step(0.6);
        return s;
    }

    /// <summary>
    /// The text is found by its position in the hierarchy, so reordering the children of GamePanel
    /// breaks this lookup even if the game still looks right.
    /// </summary>
    private static UiText MoneyText(Scenario s) => s.Object("GamePanel").Transform.GetChild(0).GetChild(1).GetChild(0).SceneObject.GetComponent<UiText>()!;

    /// <summary>
    /// Parsing as an integer is itself a check: a fraction on the counter, such as 7.5, would throw
    /// here.
    /// </summary>
    private static int Shown(Scenario s) => int.Parse(MoneyText(s).Text, CultureInfo.InvariantCulture);

    /// <summary>Every number the counter shows, frame by frame, for the given time.</summary>
    private static List<int> Watch(Scenario s, double seconds)
    {
        var seen = new List<int>();
        // The small margin absorbs rounding in the summed frame times, which could otherwise add
        // one frame past the end.
        double until = s.World.Time + seconds - 1e-6;
        while (s.World.Time < until)
        {
            s.Frame();
            seen.Add(Shown(s));
        }

        return seen;
    }

    [Fact]
    public void TheCounterStartsAtZeroWhateverTheStoredMoney()
    {
        using var s = Playing(st => st.SetInt("money", 700));
        Assert.Equal("0", MoneyText(s).Text);
        Assert.Equal("700", s.MainPanel.moneyText.Text);
    }

    [Fact]
    public void ACountTo25ShowsRisingWholeNumbersWhileTheCoinPanelPulsesTo1Point2AndBack()
    {
        using var s = Playing();
        var coin = s.GamePanel.coinPanelRect;
        double t0 = s.World.Time;
        // The pulse is measured over the count's own duration: with 1 s it has to peak at 0.5 s
        // and be back at scale 1 when the count reaches 25.
        s.GamePanel.SetMoney(25, 1);

        var seen = new List<int>();
        float peak = 0;
        double peakAt = 0;
        while (s.World.Time < t0 + 1.0 - 1e-6)
        {
            s.Frame();
            seen.Add(Shown(s));
            if (Scale(coin) > peak)
            {
                peak = Scale(coin);
                peakAt = s.World.Time;
            }
        }

        Assert.Equal(1.2f, peak, 3);
        Assert.InRange(peakAt - t0, 0.49, 0.51);
        Assert.Equal(1f, Scale(coin), 3);
        Assert.Equal(25, seen[^1]);
        Assert.True(seen.SequenceEqual(seen.Order()), "the count never goes back");
        Assert.True(seen.Distinct().Count() > 10, "the count shows the numbers on the way");
    }

    // Quick pick-ups pulse the panel again and again before a pulse is over; each must still come to rest.
    [Theory]
    [InlineData(1f, 0.25)]
    [InlineData(1f, 0.5)]
    [InlineData(1f, 0.75)]
    [InlineData(GamePanel.AddMoneyDuration, 0.1)]
    public void APulseStartedDuringAPulseStillGrowsTo1Point2AndEndsAtTheRestingScale(float duration, double gap)
    {
        using var s = Playing();
        var coin = s.GamePanel.coinPanelRect;
        // The resting scale is read before the first pulse, because a value read during one would
        // already be enlarged.
        float resting = Scale(coin);
        s.GamePanel.SetMoney(10, duration);
        s.Step(gap);
        s.GamePanel.SetMoney(20, duration);
        s.Step(gap);
        s.GamePanel.SetMoney(30, duration);

        float peak = 0;
        // The window opens at the third SetMoney and lasts one full duration, so the peak belongs
        // to the last pulse. If a pulse took the current, enlarged scale as its base, the peak
        // would pass 1.2 or the panel would come to rest too large.
        double until = s.World.Time + duration;
        while (s.World.Time < until)
        {
            s.Frame();
            peak = MathF.Max(peak, Scale(coin));
        }

        Assert.Equal(1.2f, peak, 2);
        s.Step(1);
        Assert.Equal(resting, Scale(coin), 4);
        Assert.Equal(resting, coin.Transform.LocalScale.Y, 4);
        Assert.Equal("30", MoneyText(s).Text);
    }

    [Theory]
    [InlineData(7.9f, "7")]
    [InlineData(-7.9f, "-7")]
    [InlineData(0.99f, "0")]
    public void TheEndValueIsTruncatedTowardZero(float to, string shown)
    {
        using var s = Playing();
        s.GamePanel.SetMoney(to, 1);
        // The extra 0.1 s lets the 1 s count finish, so the text shows the end value. Truncation
        // gives -7 for -7.9, where rounding down would give -8.
        s.Step(1.1);
        Assert.Equal(shown, MoneyText(s).Text);
    }

    [Fact]
    public void ANewCountHalfWayStopsTheFirstAtTheNumberOnScreenAndGoesOnFromThere()
    {
        using var s = Playing();
        s.GamePanel.SetMoney(100, 1);
        s.Step(0.5);
        int halfway = Shown(s);
        // The range demands an eased count: a linear one would show about 50 at half time, while
        // an out-quad ease gives 100 * (1 - 0.5 * 0.5) = 75.
        Assert.InRange(halfway, 60, 90);

        s.GamePanel.SetMoney(50, 1);
        var seen = Watch(s, 1.5);

        // The first frame may already have moved a little toward 50, so up to 5 below the halfway
        // number is accepted, but nothing above it.
        Assert.InRange(seen[0], halfway - 5, halfway);
        Assert.DoesNotContain(100, seen);
        Assert.True(seen.Max() <= halfway, "the first count never resumes");
        Assert.True(seen.SequenceEqual(seen.OrderDescending()), "it counts down to the new amount");
        Assert.Equal(50, seen[^1]);
    }

    [Fact]
    public void AddingMoneyCountsOnFromTheRunningTotal()
    {
        using var s = Playing();
        s.GamePanel.AddMoney(3);
        // The first count is given 0.4 s to finish, so the second starts from a settled 3 and must
        // end at 3 + 2 = 5 instead of at 2.
        s.Step(0.4);
        Assert.Equal("3", MoneyText(s).Text);
        s.GamePanel.AddMoney(2);
        s.Step(0.4);
        Assert.Equal("5", MoneyText(s).Text);
        Assert.Equal(5, s.GamePanel.InGameCurrency);
    }

    [Fact]
    public void RestartReloadsTheLevelOnTheStartScreenAndStoresNothing()
    {
        using var s = Playing();
        // Both counters are read before the press, so that the reload and any write to the
        // settings show up as differences.
        int flushes = s.Settings.FlushCount;
        int loads = s.World.SceneLoads;
        s.Press(ScreenButton.Restart);
        s.Frame();
        Assert.Equal(loads + 1, s.World.SceneLoads);
        // One more frame runs after the load is counted, before the panels of the reloaded scene
        // are read.
        s.Frame();

        Assert.True(PanelLooks.Shown(s.MainPanel));
        Assert.Equal("LEVEL 1", s.MainPanel.levelText.Text);
        Assert.Equal(flushes, s.Settings.FlushCount);
    }

    [Fact]
    public void AWinStoresTheRewardAtOnceAndTheNextStartScreenShowsTheNewTotal()
    {
        using var s = Playing(st => st.SetInt("money", 20));
        Coins.Earn(Coins.PickUpReward);
        Coins.Earn(Coins.PickUpReward);
        LevelManager.instance!.Success();

        // The literal 2 stands for the two pick-ups and holds only while PickUpReward is 1. No
        // frame runs after Success, so the total must be stored within that call and not when the
        // reward display ends.
        Assert.Equal(20 + 2 + Coins.WinReward, s.Settings.GetInt("money"));
        Assert.Equal("+" + (2 + Coins.WinReward), s.Object("RewardText").GetComponent<UiText>()!.Text);

        // The end view needs time to appear before its button is pressed; the new start screen
        // must then read the stored total, not the 20 the level began with.
        s.Step(1);
        s.Press(ScreenButton.Continue);
        s.Step(0.1);
        Assert.Equal((20 + 2 + Coins.WinReward).ToString(CultureInfo.InvariantCulture), s.MainPanel.moneyText.Text);
    }

    [Fact]
    public void ALossAwardsNothing()
    {
        using var s = Playing(st => st.SetInt("money", 20));
        LevelManager.instance!.Fail();
        s.Step(1);
        // The check comes 1 s after the loss, so a reward stored late would also be caught.
        Assert.Equal(20, s.Settings.GetInt("money"));
    }
}
