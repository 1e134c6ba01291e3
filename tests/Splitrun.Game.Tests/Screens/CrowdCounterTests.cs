/*
 * These tests check the bubble that shows the crowd's size: its number follows the crowd, a gain
 * or a loss makes it pop, and the pop dies away after PopDuration. A level is laid out with a mini
 * to absorb and a roller to lose minis to, and the bubble is read one frame after the contact. A
 * second level with 60 minis checks that the bubble stays clear of the level bar.
 */
using Splitrun.Game.Screens;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;
using Splitrun.Game.Input;

namespace Splitrun.Game.Tests.Screens;

public class CrowdCounterTests
{
    [Fact]
    public void TheBubbleShowsTheCrowdSizeAndPopsWhenAMiniJoinsOrIsLost()
    {
        using var s = Level(minis: 10, items: [Item("mini", 30), Item("roller", 60, "\"x\": 2, \"width\": 4")]);
        var counter = s.Live<CrowdCounter>().Single();
        s.StartIn(0);
        Assert.Equal(10, counter.Shown);
        Assert.Equal("10", counter.label.Text);
        Assert.Equal(0, counter.Pop);

        s.UntilContact("absorb");
        s.Frame();
        Assert.Equal(11, counter.Shown);
        Assert.True(counter.Pop > 0.8f, "a mini joined: the bubble pops");
        Assert.True(counter.bubble.Transform.LocalScale.X > 1.2f);
        s.Step(CrowdCounter.PopDuration + 0.05);
        Assert.Equal(0, counter.Pop);
        Assert.Equal(1, counter.bubble.Transform.LocalScale.X, 3);

        // Four left swipes split the crowd fully, from formation 0 to 4, because the roller takes
        // minis.
        s.Swipe(SwipeDirection.Left);
        s.Swipe(SwipeDirection.Left);
        s.Swipe(SwipeDirection.Left);
        s.Swipe(SwipeDirection.Left);
        s.UntilContact("roller");
        s.Frame();
        Assert.Equal(s.Crowd.CrowdSize, counter.Shown);
        Assert.True(counter.Shown < 11);
        Assert.True(counter.Pop > 0.5f, "minis were lost: the bubble pops");
    }

    [Fact]
    public void TheBubbleStaysBelowTheLevelBarOverAHugeGiant()
    {
        using var s = Level(minis: 60);
        var counter = s.Live<CrowdCounter>().Single();
        s.StartIn(0);
        s.Step(3);
        // The bubble's top edge, in canvas units from the middle, stays under the level bar's bottom (about 250 from the top).
        float top = counter.bubble.AnchoredPosition.Y + counter.bubble.SizeDelta.Y / 2;
        // The canvas reaches 960 units up from its middle, so the upper limit is 960 - 250 = 710.
        Assert.InRange(top, 0, 960 - 250);
    }
}
