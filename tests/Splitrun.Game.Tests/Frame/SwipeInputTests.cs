/*
 * Drives a pointer over the running game and checks which drags become swipes and what they do to
 * the crowd. A swipe is found in a Frame that runs while the pointer is down, so the order of
 * Down, Move, Frame and Up matters. Results are read from the recorder's swipe events and from
 * stickmanLevel, which a left swipe raises unless the formation is locked. Started and GoTo come
 * from SplitTimelineTests.
 */
using System.Numerics;
using BraskTemplate;
using Splitrun.Game.Tests.Crowd;
using static Splitrun.Game.Tests.Crowd.SplitTimelineTests;
using Splitrun.Game.Input;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;

namespace Splitrun.Game.Tests.Frame;

/// <summary>Press-and-drag on the play area, through the UI event system, into one swipe per press.</summary>
public class SwipeInputTests
{
    private static List<SwipeDirection> Swipes(Scenario s) => s.Recorder.Events.OfType<SwipeEvent>().Select(e => e.Direction).ToList();

    /// <summary>Drags by (dx, dy) screen pixels (y down) in one move, then lets a frame see it.</summary>
    private static void Drag(Scenario s, float dx, float dy)
    {
        var at = s.ScreenMiddle;
        s.Down(at);
        s.Move(at + new Vector2(dx, dy));
        // This frame has to run before Up, since the drag is looked at while the press is held and
        // not at release.
        s.Frame();
        s.Up();
        s.Frame();
    }

    /// <summary>
    /// Exactly fifty pixels is enough. (-50, -300) is Left because the horizontal distance is
    /// tested first and reaches the limit; in (-49, -60) it falls short, so the vertical one
    /// decides and gives Up.
    /// </summary>
    [Theory]
    [InlineData(-50, 0, SwipeDirection.Left)]
    [InlineData(-49.9f, 0, null)]
    [InlineData(50, 0, SwipeDirection.Right)]
    [InlineData(49.9f, 0, null)]
    [InlineData(0, -50, SwipeDirection.Up)]
    [InlineData(0, 50, SwipeDirection.Down)]
    [InlineData(0, -49.9f, null)]
    [InlineData(-50, -300, SwipeDirection.Left)]
    [InlineData(55, 300, SwipeDirection.Right)]
    [InlineData(-49, -60, SwipeDirection.Up)]
    [InlineData(30, 70, SwipeDirection.Down)]
    public void ADragCountsFromFiftyPixelsAndTheHorizontalTestComesFirst(float dx, float dy, SwipeDirection? expected)
    {
        using var s = Started(10);
        Drag(s, dx, dy);
        Assert.Equal(expected is { } d ? [d] : [], Swipes(s));
        // The crowd starts at level 0, where Left is the one direction that changes the formation.
        Assert.Equal(expected == SwipeDirection.Left ? 1 : 0, s.Crowd.stickmanLevel);
    }

    [Fact]
    public void TheSwipeIsSeenInTheFirstFrameThatReachesTheDistanceNotAtRelease()
    {
        using var s = Started(10);
        var at = s.ScreenMiddle;
        s.Down(at);
        for (int i = 1; i <= 4; i++)
        {
            // The distance adds up from the press: 12, 24, 36 and 48 stay short, and the 60 below
            // is the first past 50.
            s.Move(at - new Vector2(i * 12, 0));
            s.Frame();
            Assert.Empty(Swipes(s));
        }

        s.Move(at - new Vector2(60, 0));
        s.Frame();
        Assert.Equal([SwipeDirection.Left], Swipes(s));
        Assert.Equal(1, s.Crowd.stickmanLevel);
        // The press is dropped as soon as it has swiped, although the finger is still down.
        Assert.Null(InputManager.instance!.eventData);
        s.Up();
    }

    [Fact]
    public void ReleasingShortOfTheDistanceGivesNoSwipe()
    {
        using var s = Started(10);
        var at = s.ScreenMiddle;
        s.Down(at);
        s.Move(at - new Vector2(40, 0));
        s.Frame();
        s.Up();
        s.Move(at - new Vector2(200, 0)); // the finger moves on after it was lifted
        s.Frames(3);
        Assert.Empty(Swipes(s));
    }

    [Fact]
    public void DraggingOnAfterASwipeGivesNoSecondSwipeUntilANewPress()
    {
        using var s = Started(10);
        var at = s.ScreenMiddle;
        s.Down(at);
        s.Move(at - new Vector2(60, 0));
        s.Frame();
        s.Move(at - new Vector2(300, 0));
        s.Frames(3);
        // This lies 300 pixels to the right of the press, yet gives no Right, because the press
        // has already had its swipe.
        s.Move(at + new Vector2(300, 0));
        s.Frames(3);
        Assert.Equal([SwipeDirection.Left], Swipes(s));
        s.Up();

        s.Step(0.5);
        Drag(s, -60, 0);
        Assert.Equal([SwipeDirection.Left, SwipeDirection.Left], Swipes(s));
        Assert.Equal(2, s.Crowd.stickmanLevel);
    }

    [Fact]
    public void TheSwipeLockKeepsTheFormationButTheSwipesStillFire()
    {
        using var s = Started(10);
        int lefts = 0, rights = 0;
        InputManager.instance!.slideLeft.AddListener(() => lefts++);
        InputManager.instance.slideRight.AddListener(() => rights++);
        GoTo(s, 2);
        s.Crowd.isLav = true;
        // Cleared after GoTo so that only the two drags below are counted.
        lefts = rights = 0;

        Drag(s, -60, 0);
        Drag(s, 60, 0);
        Assert.Equal((1, 1), (lefts, rights));
        Assert.Equal(2, s.Crowd.stickmanLevel);
        Assert.False(s.Crowd.IsChangingFormation);
        var last = Assert.IsType<SwipeEvent>(s.Recorder.Events[^1]);
        // A left and then a right would end at level 2 even without the lock; Before equal to
        // After shows that the last swipe itself moved nothing.
        Assert.Equal((2, 2), (last.Before, last.After));
    }

    [Fact]
    public void PressesOnTheStartScreenAlreadySwipe()
    {
        using var s = Scenario.WithLevel(Scenario.LevelText());
        s.Frame();
        Drag(s, -60, 0);
        Assert.Equal(1, s.Crowd.stickmanLevel);
        Assert.False(s.Crowd.canMove);
    }

    [Fact]
    public void StartingAfterSwipesOnTheStartScreenRunsAsOneGiant()
    {
        using var s = Scenario.WithLevel(Scenario.LevelText(startMinis: 10), 0.01f);
        s.Frame();
        Drag(s, -60, 0);
        s.Step(0.5);
        Drag(s, -60, 0);
        s.Frames(3); // mid-split into level 2
        s.Press(ScreenButton.Start);
        s.Frame();
        // Start gives up the split in progress and puts the crowd back to level 0, whatever the
        // earlier swipes had reached.
        Assert.Equal(0, s.Crowd.stickmanLevel);
        Assert.True(s.Crowd.canMove);
        Assert.Equal(1.4f, s.Camera.direction.Y);
        s.Step(0.5);
        FormationOverlapTests.AssertSettled(s, 1f);

        // Splitting from there works as from any first formation.
        Drag(s, -60, 0);
        s.Step(0.5);
        FormationOverlapTests.AssertSettled(s, 1f);
    }
}
