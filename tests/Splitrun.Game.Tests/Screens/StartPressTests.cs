using Splitrun.Engine.Services;
using Splitrun.Game.Scene;
using Splitrun.Game.Input;

namespace Splitrun.Game.Tests.Screens;

public class StartPressTests
{
    [Fact]
    public void ASecondPressDuringTheFadeOutDoesNotStartTheLevelAgain()
    {
        using var s = Scenario.WithGameLevel(1);
        s.Frame();
        Assert.True(s.Input.TryGetButtonCentre(ScreenButton.Start, out var startAt));
        s.Press(ScreenButton.Start);
        s.Step(0.1);
        s.Swipe(SwipeDirection.Left);
        Assert.Equal(1, s.Crowd.stickmanLevel);

        // The fading screen's button is no longer there to press: a second click on it reaches what is under it.
        Assert.False(s.Input.TryGetButtonCentre(ScreenButton.Start, out _));
        s.Input.PointerDown(startAt);
        s.Input.PointerUp();
        s.Step(0.5);

        Assert.Single(s.Recorder.Events, e => e.Type == PlayEvent.StartType);
        Assert.Equal(1, s.Crowd.stickmanLevel);
    }
}
