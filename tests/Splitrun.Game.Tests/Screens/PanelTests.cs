using static Splitrun.Game.Tests.Screens.ScreenScenario;

namespace Splitrun.Game.Tests.Screens;

public class PanelTests
{
    [Fact]
    public void Showing_a_panel_that_is_fully_shown_keeps_it_shown()
    {
        var s = new ScreenScenario(seed: TutorialDone);
        bool done = false;
        s.Main.ActiveSmooth(true, 0.5f, () => done = true);
        for (int i = 0; i < 40; i++)
        {
            s.Frame();
            Assert.Equal(1f, Alpha(s.Main));
        }

        Assert.True(done);
        Assert.True(Shown(s.Main));
    }

    [Fact]
    public void Hiding_smoothly_switches_the_object_off_before_the_callback_runs()
    {
        var s = new ScreenScenario(seed: TutorialDone);
        bool? activeInCallback = null;
        s.Main.ActiveSmooth(false, 0.3f, () => activeInCallback = s.Main.SceneObject.ActiveSelf);
        s.Step(0.2);
        Assert.Null(activeInCallback);
        Assert.True(Shown(s.Main));
        s.Step(0.1);
        Assert.False(activeInCallback);
        Assert.Equal(0f, Alpha(s.Main));
    }

    [Fact]
    public void A_panel_hidden_at_once_fades_in_from_nothing()
    {
        var s = new ScreenScenario(seed: TutorialDone);
        s.Main.Active(false);
        Assert.Equal(0f, Alpha(s.Main));
        Assert.False(Shown(s.Main));

        s.Main.ActiveSmooth(true, 1f, null);
        Assert.True(Shown(s.Main));
        s.Step(0.5);
        Assert.Equal(0.75f, Alpha(s.Main), 3);
        s.Step(0.5);
        Assert.Equal(1f, Alpha(s.Main));
    }

    [Fact]
    public void A_later_fade_does_not_stop_an_earlier_one()
    {
        var s = new ScreenScenario(seed: TutorialDone);
        // Out over 0.2 s, then in over 1 s: the fade-out still ends by switching the panel off.
        s.Main.ActiveSmooth(false, 0.2f, null);
        s.Frame();
        s.Main.ActiveSmooth(true, 1f, null);
        s.Step(0.3);
        Assert.False(Shown(s.Main));
    }
}
