/*
 * Checks how a panel shows and hides, at once or with a fade, using the start screen's panel as
 * the sample. The tests step game time to chosen points of a fade and compare the group's alpha,
 * the object's active state and the moment the callback runs.
 */
using static Splitrun.Game.Tests.Screens.PanelLooks;

namespace Splitrun.Game.Tests.Screens;

public class PanelTests
{
    [Fact]
    public void ShowingAPanelThatIsFullyShownKeepsItShown()
    {
        using var s = Scenario.Started(Scenario.TutorialDone);
        bool done = false;
        s.MainPanel.ActiveSmooth(true, 0.5f, () => done = true);
        // 40 frames at 60 a second last about 0.67 s, longer than the 0.5 s fade, so the callback
        // is due by the end.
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
        // Null means the callback has not run yet, which tells that apart from running with the
        // object on or off.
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
        // Out-quad at half time: 1 - 0.5 × 0.5 = 0.75.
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
        // Past the end of the 0.2 s fade-out but well within the 1 s fade-in, so the panel is off
        // although the later call asked to show it.
        s.Step(0.3);
        Assert.False(Shown(s.MainPanel));
    }
}
