/*
 * These tests check how panels are shown and hidden, at once with Active or over time with
 * ActiveSmooth. A fade drives the alpha of the panel's group, and hiding ends by switching the
 * object off and then running the callback. Clicks are refused from the start of a fade-out, which
 * is what lets the restart button work under a start screen that is still fading. Fades run over
 * world time, so the tests step the scene between calls.
 */
using static Splitrun.Game.Tests.Screens.PanelLooks;

namespace Splitrun.Game.Tests.Screens;

public class PanelTests
{
    [Theory]
    // The start screen fades out for 0.5 s after START, its settings button over the restart button.
    [InlineData(0.55)]
    [InlineData(0.9)]
    [InlineData(1.0)]
    [InlineData(1.5)]
    public void TheRestartButtonRestartsAtAnyTimeOfPlayEvenWhileTheStartScreenFadesOut(double at)
    {
        // Invariant formatting keeps the decimal point whatever the machine's culture. The first
        // case gives "0.5 start; 0.55 press restart", a press 0.05 s into the fade.
        var script = Splitrun.Game.Sim.InputScript.Parse(FormattableString.Invariant($"0.5 start; {at} press restart"));

        var summary = Splitrun.Game.Sim.FrameRunner.Run(
            new Splitrun.Game.Sim.SimOptions { Level = 1, Script = script, MaxTime = 2, LevelsDirectory = Scenario.GameLevelsDirectory() }, new Splitrun.Engine.Services.MemoryLog());

        // Restarted: the level waits at its start screen again, the crowd where it began.
        Assert.Equal(0f, summary.Distance);
        // A single start event shows that the restarted level waits for the player and that the
        // click did not start it again.
        Assert.Single(summary.Events, e => e.Type == "start");
    }

    [Fact]
    public void AFadingOutScreenTakesNoClicksAndTakesThemAgainWhenShown()
    {
        using var s = Scenario.Started(Scenario.TutorialDone);
        var group = s.MainPanel.group;
        s.MainPanel.ActiveSmooth(false, 0.5f, null);
        s.Step(0.1);
        Assert.False(group.BlocksRaycasts);
        Assert.False(group.Interactable);

        s.MainPanel.ActiveSmooth(true, 0.5f, null);
        // No frame runs between the call and these checks, so clicks must come back at once and
        // not when the fade-in ends.
        Assert.True(group.BlocksRaycasts);
        Assert.True(group.Interactable);
    }

    [Fact]
    public void ShowingAPanelThatIsFullyShownKeepsItShown()
    {
        using var s = Scenario.Started(Scenario.TutorialDone);
        bool done = false;
        s.MainPanel.ActiveSmooth(true, 0.5f, () => done = true);
        // Forty frames have to outlast the 0.5 s fade, since the callback must have run by the
        // end. Alpha is checked in every one of them, because a fade restarting from 0 would look
        // right again at the end.
        for (int i = 0; i < 40; i++)
        {
            s.Frame();
            Assert.Equal(1f, Alpha(s.MainPanel));
        }

        Assert.True(done);
        Assert.True(Shown(s.MainPanel));
    }

    [Fact]
    public void HidingSmoothlySwitchesTheObjectOffBeforeTheCallbackRuns()
    {
        using var s = Scenario.Started(Scenario.TutorialDone);
        // Null means that the callback has not run, which keeps that case apart from a panel seen
        // as inactive.
        bool? activeInCallback = null;
        s.MainPanel.ActiveSmooth(false, 0.3f, () => activeInCallback = s.MainPanel.SceneObject.ActiveSelf);
        s.Step(0.2);
        Assert.Null(activeInCallback);
        Assert.True(Shown(s.MainPanel));
        s.Step(0.1);
        Assert.False(activeInCallback);
        Assert.Equal(0f, Alpha(s.MainPanel));
    }

    [Fact]
    public void APanelHiddenAtOnceFadesInFromNothing()
    {
        using var s = Scenario.Started(Scenario.TutorialDone);
        s.MainPanel.Active(false);
        Assert.Equal(0f, Alpha(s.MainPanel));
        Assert.False(Shown(s.MainPanel));

        s.MainPanel.ActiveSmooth(true, 1f, null);
        Assert.True(Shown(s.MainPanel));
        s.Step(0.5);
        // The fade-in eases out: at half time it stands at 1 - 0.5 * 0.5 = 0.75, where a linear
        // fade would give 0.5.
        Assert.Equal(0.75f, Alpha(s.MainPanel), 3);
        s.Step(0.5);
        Assert.Equal(1f, Alpha(s.MainPanel));
    }

    [Fact]
    public void ALaterFadeDoesNotStopAnEarlierOne()
    {
        using var s = Scenario.Started(Scenario.TutorialDone);
        // Out over 0.2 s, then in over 1 s: the fade-out still ends by switching the panel off.
        s.MainPanel.ActiveSmooth(false, 0.2f, null);
        s.Frame();
        s.MainPanel.ActiveSmooth(true, 1f, null);
        // The step passes the end of the 0.2 s fade-out but not of the 1 s fade-in, so the state
        // seen here is the one the older fade left.
        s.Step(0.3);
        Assert.False(Shown(s.MainPanel));
    }
}
