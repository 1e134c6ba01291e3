/*
 * Plays host input into a scripted game and checks the swipes, clicks and pauses that come of it.
 * Hands holds what the device will report, and a frame has to run for it to be read, so input
 * given between two frames arrives in one read. Key swipes go through SwipePointer and clicks
 * through FingerPointer, both pointers of the UI event system. Most tests use the "0.1 start"
 * script and step past it, so that the crowd is already running when their input comes.
 */
using System.Numerics;
using Splitrun.Engine.Input;
using Splitrun.Engine.Services;
using Splitrun.Game.Input;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Input;

/// <summary>Mouse, keys, gamepad and focus from the host's device, through the input path into the real scene.</summary>
public class InputPathTests
{
    [Fact]
    public void FourKeyPressesInOneFrameAreFourSwipesOneAfterTheOther()
    {
        using var game = Scenario.Scripted("0.1 start");
        game.Step(0.5);
        // A counts as Left. Keys read together are queued and each drag ends before the next
        // begins, so every swipe starts from the level the one before reached.
        game.Hands.Keys(Key.Left, Key.Left, Key.A, Key.Left);
        game.Frames(20);
        Assert.Equal(["left 0>1", "left 1>2", "left 2>3", "left 3>4"], game.Swipes());
        Assert.Equal(4, game.Crowd.stickmanLevel);
        Assert.True(game.InputPath.IsIdle);
        Assert.False(game.World.UiEvents.GetPointer(InputPath.SwipePointer).IsDown);
    }

    [Fact]
    public void AKeyPressedWhileASwipeRunsWaitsForItAndIsNotLost()
    {
        using var game = Scenario.Scripted("0.1 start");
        game.Step(0.5);
        game.Hands.Keys(Key.Left);
        game.Frames(1);
        // A key swipe is seen in its third frame, so after one frame the first is still under way
        // and Right has to queue behind it.
        game.Hands.Keys(Key.Right);
        game.Frames(1);
        game.Hands.Keys(Key.Left);
        game.Frames(20);
        Assert.Equal(["left 0>1", "right 1>0", "left 0>1"], game.Swipes());
    }

    /// <summary>
    /// Drags are measured in screen pixels, so a key's drag has to reach the distance in its one
    /// move on the smallest window as on the largest, or the swipe would come late or not at all.
    /// </summary>
    [Theory]
    [InlineData(180, 320)]
    [InlineData(270, 480)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(2160, 3840)]
    public void AKeySwipeIsSeenInTheSameFrameAtEveryWindowSize(int width, int height)
    {
        using var game = Scenario.Scripted("0.1 start");
        game.Canvas.ScreenSize = new Vector2(width, height);
        game.Step(0.5);
        double before = game.World.Time;
        game.Hands.Keys(Key.Left);
        game.Frames(10);
        var swipe = Assert.Single(game.Recorder.Events, e => e.Type == PlayEvent.SwipeType);
        // The frame that reads the key presses; the next moves; the one after sees the drag.
        Assert.Equal(before + 3 * game.Runner.Dt, swipe.T, 6);
        Assert.Equal(1, game.Crowd.stickmanLevel);
    }

    [Fact]
    public void APressAndReleaseWithinOneReadIsAClick()
    {
        using var game = Scenario.Scripted();
        var start = game.Button(ScreenButton.Start)!;
        game.Hands.Click(game.Centre(ScreenButton.Start));
        game.Frames(2);
        Assert.Equal(1, start.ClickCount);
        Assert.Contains(game.Recorder.Events, e => e.Type == PlayEvent.StartType);
        Assert.False(game.World.UiEvents.GetPointer(InputPath.FingerPointer).IsDown);
    }

    [Fact]
    public void AHoldLetGoAndPressedAgainWithinOneReadEndsTheFirstPressAndKeepsTheSecond()
    {
        using var game = Scenario.Scripted();
        var start = game.Button(ScreenButton.Start)!;
        var at = game.Centre(ScreenButton.Start);
        game.Hands.Down(at);
        game.Frames(1);
        game.Hands.Up();
        // Up and Down both come before the next frame, so one read holds the old release and the
        // new press.
        game.Hands.Down(at);
        game.Frames(1);
        // The first press clicked when let go; the second is still held.
        Assert.Equal(1, start.ClickCount);
        Assert.True(game.World.UiEvents.GetPointer(InputPath.FingerPointer).IsDown);
    }

    [Fact]
    public void AStickFlickSwipesOnceUntilTheStickComesBackToRest()
    {
        using var game = Scenario.Scripted("0.1 start");
        game.Step(0.5);
        Pad(game, x: -0.9f);
        game.Frames(10);
        // -0.3 is nearer the middle but does not count as rest, so pushing out to -0.9 again is
        // still the same flick.
        Pad(game, x: -0.3f);
        game.Frames(3);
        Pad(game, x: -0.9f);
        game.Frames(10);
        Assert.Equal(["left 0>1"], game.Swipes());

        Pad(game, x: 0);
        game.Frames(2);
        // After a rest, -0.6 is far enough for a flick, while 0.45 in the next test is not: the
        // limit lies between them.
        Pad(game, x: -0.6f);
        game.Frames(10);
        Pad(game, x: 0);
        game.Frames(2);
        Pad(game, dpadRight: true);
        game.Frames(10);
        Assert.Equal(["left 0>1", "left 1>2", "right 2>1"], game.Swipes());
    }

    [Fact]
    public void ALightPushOfTheStickIsNoFlick()
    {
        using var game = Scenario.Scripted("0.1 start");
        game.Step(0.5);
        Pad(game, x: -0.45f);
        game.Frames(10);
        Pad(game, x: 0.45f);
        game.Frames(10);
        Assert.Empty(game.Swipes());
    }

    [Fact]
    public void ThePadComingAndGoingMidFlickNeverBreaksTheGame()
    {
        using var game = Scenario.Scripted("0.1 start");
        game.Step(0.5);
        Pad(game, x: -1);
        game.Frames(1);
        // The pad is gone after one frame, but the swipe already begun still runs to its end and
        // gives left 0>1.
        game.Hands.Pad = default;
        game.Frames(1);
        // A stick value of NaN must give no swipe; the second one expected below comes from the
        // reconnected pad.
        Pad(game, x: float.NaN, south: true);
        game.Frames(1);
        game.Hands.Pad = default;
        game.Frames(5);
        // Reconnected with the stick still pushed: that is a new flick.
        Pad(game, x: -1);
        game.Frames(10);
        Assert.Equal(["left 0>1", "left 1>2"], game.Swipes());
        Assert.False(game.Runner.Paused);
    }

    [Fact]
    public void TheSouthButtonPressesTheShownScreensButtonAndStartPauses()
    {
        using var game = Scenario.Scripted();
        Pad(game, south: true);
        game.Frames(2);
        Assert.Contains(game.Recorder.Events, e => e.Type == PlayEvent.StartType);

        Pad(game);
        game.Frames(1);
        Pad(game, start: true);
        game.Frames(1);
        Assert.True(game.Runner.Paused);
        // Holding the button does not toggle the pause again; resuming takes a release, seen in a
        // frame of its own, and a new press.
        game.Frames(5);
        Assert.True(game.Runner.Paused);
        Pad(game);
        game.Frames(1);
        Pad(game, start: true);
        game.Frames(1);
        Assert.False(game.Runner.Paused);
    }

    [Fact]
    public void LosingTheFocusPausesAndComingBackDoesNotResume()
    {
        using var game = Scenario.Scripted("0.1 start");
        game.Step(1);
        game.Hands.Focused = false;
        game.Frames(1);
        Assert.True(game.Runner.Paused);
        double frozen = game.World.Time;
        float distance = game.Crowd.distance;
        game.Frames(30);
        game.Hands.Focused = true;
        game.Frames(30);
        Assert.True(game.Runner.Paused);
        Assert.Equal(frozen, game.World.Time);
        Assert.Equal(distance, game.Crowd.distance);

        // Sixty frames have left time and distance frozen, half of them with the focus back, so it
        // is the Escape press that resumes.
        game.Hands.Keys(Key.Escape);
        game.Frames(2);
        Assert.False(game.Runner.Paused);
        Assert.True(game.Crowd.distance > distance);
    }

    [Fact]
    public void AWindowOpenedWithoutTheFocusIsNotPausedUntilItHadItAndLostIt()
    {
        using var game = Scenario.Scripted("0.1 start", focused: false);
        game.Step(1);
        Assert.False(game.Runner.Paused);
        game.Hands.Focused = true;
        // This frame lets the device be read with the focus on. The pause comes from the change to
        // off, which would go unseen if both values were set between two reads.
        game.Frames(1);
        game.Hands.Focused = false;
        game.Frames(1);
        Assert.True(game.Runner.Paused);
    }

    /// <summary>
    /// Replaces the whole pad state, so a button left out is released and Pad(game) alone is a pad
    /// at rest. The leading true marks the pad as connected, where the tests use default for a
    /// missing one.
    /// </summary>
    private static void Pad(Scenario game, float x = 0, bool dpadRight = false, bool south = false, bool start = false) =>
        game.Hands.Pad = new GamepadState(true, x, false, dpadRight, south, start);
}
