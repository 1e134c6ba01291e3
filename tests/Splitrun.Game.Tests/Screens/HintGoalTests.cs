/*
 * These tests check when the swipe hints on the game panel appear and go. Crossing a tutorial
 * marker shows a hint; the split hint must go when the crowd reaches formation 4, all minis, and
 * the merge hint when it is back at 0, one giant. A left swipe raises the formation by one and a
 * right swipe lowers it, so the tests step through the formations and look at the panel after each
 * step. The size hint has no such goal and waits for its marker.
 */
using BraskTemplate;
using Splitrun.Game.Tests.Obstacles;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;
using Splitrun.Game.Scene;
using Splitrun.Game.Input;

namespace Splitrun.Game.Tests.Screens;

/// <summary>The swipe hints go once the crowd has done what they ask, not only at the next marker.</summary>
public class HintGoalTests
{
    /// <summary>
    /// The panel is looked up again at each use, so the tests never hold one from a scene loaded
    /// earlier.
    /// </summary>
    private static GamePanel Panel => UIManager.instance!.gamePanel;

    /// <summary>
    /// A hint is a text and a hand, and it counts as shown while either is on. Asserting false
    /// therefore proves that both are gone; where both must be on, the tests check them separately.
    /// </summary>
    private static bool SplitHintShown => Panel.Tuto1.ActiveSelf || Panel.LeftHandle.ActiveSelf;

    private static bool MergeHintShown => Panel.Tuto2.ActiveSelf || Panel.RightHandle.ActiveSelf;

    // Every stickman that crosses a marker reports it: wait for the first report of this one.
    private static void UntilMarker(Scenario s, string tag) =>
        Assert.True(s.Until(() => s.Contacts("tutorial").Any(e => e.Tag == tag), 40), $"no {tag} marker");

    [Fact]
    public void TheSplitHintStaysWhileTheCrowdSplitsAndGoesInTheFrameItIsAllMinis()
    {
        using var s = Level(items: Item("tuto1", 20));
        s.StartIn(0);
        s.UntilContact("tutorial");
        Assert.True(Panel.Tuto1.ActiveSelf && Panel.LeftHandle.ActiveSelf);

        // The loop makes the splits to formations 1, 2 and 3, none of which may hide the hint. The
        // fourth is done by hand below, so that its exact frame can be seen.
        for (int formation = 1; formation < 4; formation++)
        {
            s.Swipe(SwipeDirection.Left);
            Assert.Equal(formation, s.Crowd.stickmanLevel);
            Assert.True(Panel.Tuto1.ActiveSelf && Panel.LeftHandle.ActiveSelf, $"the split hint went at formation {formation}");
        }

        // Frame by frame: the hint is gone in the frame that sees the last split.
        var at = s.ScreenMiddle;
        s.Down(at);
        while (s.Crowd.stickmanLevel < 4)
        {
            Assert.True(SplitHintShown);
            // The finger moves 10 to the left per frame until the drag counts as a swipe. The
            // check at the top of the loop proves that the hint was still on in the frame before
            // the split.
            at.X -= 10;
            s.Move(at);
            s.Frame();
        }

        s.Up();
        Assert.False(Panel.Tuto1.ActiveSelf);
        Assert.False(Panel.LeftHandle.ActiveSelf);
    }

    [Fact]
    public void AMergeWhileTheSplitHintShowsDoesNotTakeItAway()
    {
        using var s = Level(items: Item("tuto1", 30));
        s.StartIn(2);
        s.UntilContact("tutorial");
        // Two merges take the crowd from 2 to 0, which is the merge hint's goal; it must not be
        // taken for the split hint's.
        s.Swipe(SwipeDirection.Right);
        s.Swipe(SwipeDirection.Right);
        Assert.Equal(0, s.Crowd.stickmanLevel);
        s.Step(0.5);
        Assert.True(Panel.Tuto1.ActiveSelf && Panel.LeftHandle.ActiveSelf);
    }

    [Fact]
    public void TheMergeHintGoesOnceTheCrowdIsOneGiantAgain()
    {
        using var s = Level(items: Item("tuto2", 30));
        s.StartIn(4);
        s.UntilContact("tutorial");
        Assert.True(Panel.Tuto2.ActiveSelf && Panel.RightHandle.ActiveSelf);
        // From formation 4, three right swipes pass 3, 2 and 1 with the hint still on; only the
        // fourth, to 0, may hide it.
        for (int formation = 3; formation > 0; formation--)
        {
            s.Swipe(SwipeDirection.Right);
            Assert.Equal(formation, s.Crowd.stickmanLevel);
            Assert.True(MergeHintShown, $"the merge hint went at formation {formation}");
        }

        s.Swipe(SwipeDirection.Right);
        Assert.Equal(0, s.Crowd.stickmanLevel);
        Assert.False(MergeHintShown);
    }

    [Theory]
    [InlineData("tuto1", 4)]
    [InlineData("tuto2", 0)]
    public void ACrowdThatAlreadyDidWhatAHintAsksNeverSeesIt(string marker, int formation)
    {
        using var s = Level(items: Item(marker, 30));
        // The formation is set before the marker is reached, so the goal is already met when the
        // hint would be switched on. Both hints are checked, so the wrong one cannot appear in its
        // place either.
        s.StartIn(formation);
        s.UntilContact("tutorial");
        Assert.False(SplitHintShown);
        Assert.False(MergeHintShown);
    }

    [Fact]
    public void TheMarkersStillSwitchTheHintsAfterOneWentEarlyAndTheSizeHintWaitsForItsMarker()
    {
        // The markers stand 40 apart, which leaves room for four swipes between the first and the
        // second.
        using var s = Level(items: [Item("tuto1", 20), Item("tuto2", 60), Item("tuto3", 100), Item("tuto4", 140)]);
        s.StartIn(0);
        s.UntilContact("tutorial");
        for (int i = 0; i < 4; i++) s.Swipe(SwipeDirection.Left);
        Assert.False(SplitHintShown);

        // The item kind is written tuto2 but the contact reports the tag Tuto2, and the comparison
        // is case-sensitive.
        UntilMarker(s, "Tuto2");
        Assert.True(Panel.Tuto2.ActiveSelf && Panel.RightHandle.ActiveSelf);
        Assert.False(SplitHintShown);

        UntilMarker(s, "Tuto3");
        // The crowd is still split here, so it is the third marker, not a met goal, that takes the
        // merge hint away.
        Assert.False(MergeHintShown);
        Assert.True(Panel.Tuto3.ActiveSelf);
        // Whatever the crowd does, "pick the right size" stays until its marker.
        s.Swipe(SwipeDirection.Right);
        // Merging once and splitting again goes from 4 to 3 and back to 4, so the split goal is
        // met anew while the size hint is up.
        s.Swipe(SwipeDirection.Left);
        Assert.True(Panel.Tuto3.ActiveSelf);
        UntilMarker(s, "Tuto4");
        Assert.False(Panel.Tuto3.ActiveSelf);
    }

    [Fact]
    public void InTheFirstLevelTheSplitHintGoesWithTheFourthSplitLongBeforeTheNextMarker()
    {
        // This one plays the game's own first level instead of a built one, so moving its markers
        // can break the test.
        using var s = Scenario.WithGameLevel(1);
        s.Frame();
        s.Press(ScreenButton.Start);
        s.UntilContact("tutorial");
        for (int i = 0; i < 3; i++) s.Swipe(SwipeDirection.Left);
        Assert.True(SplitHintShown);
        s.Swipe(SwipeDirection.Left);
        Assert.False(SplitHintShown);
        // The distance shows that the hint went because of the split, before another marker could
        // have switched it off.
        Assert.True(s.Crowd.distance < 30, "the next marker is at 42");
    }
}
