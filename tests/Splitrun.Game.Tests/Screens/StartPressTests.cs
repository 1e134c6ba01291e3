/*
 * Presses start again 0.1 s after the first press, with a swipe in between, and checks that one
 * start event is recorded and stickmanLevel keeps the swipe's result.
 */
using Splitrun.Engine.Services;

namespace Splitrun.Game.Tests.Screens;

public class StartPressTests
{
    [Fact]
    public void ASecondPressDuringTheFadeOutDoesNotStartTheLevelAgain()
    {
        using var s = Scenario.WithGameLevel(1);
        s.Frame();
        s.Press("start");
        s.Step(0.1);
        s.Swipe(SwipeDirection.Left);
        Assert.Equal(1, s.Crowd.stickmanLevel);

        s.Press("start");
        s.Step(0.5);

        Assert.Single(s.Recorder.Events, e => e.Type == PlayEvent.StartType);
        Assert.Equal(1, s.Crowd.stickmanLevel);
    }
}
