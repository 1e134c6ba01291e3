/*
 * Checks which screens are up, and how opaque, as the game goes from the start screen into play,
 * on to the end view and back through a scene reload. Tests boot a scenario, drive it with button
 * presses or the level manager's end calls, and advance game time themselves, so a half-second
 * fade can be read at an exact moment. A panel is judged by both its active flag and its alpha,
 * because one that is fading out stays active until the fade ends. The last test measures memory
 * instead of looks.
 */
using BraskTemplate;
using static Splitrun.Game.Tests.Screens.PanelLooks;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Screens;

public class ScreenFlowTests
{
    [Fact]
    public void SceneStartShowsOnlyTheStartScreenWithLevelAndMoneyOfAnEmptyStore()
    {
        // The tutorial has to be marked as done here, since a store without its count brings the
        // tutorial panel up as well.
        using var s = Scenario.Started(Scenario.TutorialDone);

        Assert.True(Shown(s.MainPanel));
        Assert.Equal(1f, Alpha(s.MainPanel));
        foreach (Panel p in new Panel[] { s.GamePanel, s.EndPanel, s.TutorialPanel })
        {
            Assert.False(Shown(p));
            Assert.Equal(0f, Alpha(p));
        }

        Assert.Equal("LEVEL 1", s.MainPanel.levelText.Text);
        Assert.Equal("0", s.MainPanel.moneyText.Text);
    }

    [Fact]
    public void StartScreenShowsTheStoredLevelAndMoney()
    {
        // The values are seeded before the scene starts, so the labels have to pick them up from
        // the store during start-up.
        using var s = Scenario.Started(st =>
        {
            Scenario.TutorialDone(st);
            st.SetInt("level", 14);
            st.SetInt("money", 1234);
        });

        Assert.Equal("LEVEL 14", s.MainPanel.levelText.Text);
        Assert.Equal("1234", s.MainPanel.moneyText.Text);
        Assert.Equal("LEVEL 14", s.Object("LevelLabel").GetComponent<Splitrun.Engine.UI.UiText>()!.Text);
    }

    [Fact]
    public void StartFadesTheGamePanelInAndTheStartScreenOutOverHalfASecond()
    {
        using var s = Scenario.Started(Scenario.TutorialDone);
        s.Press(ScreenButton.Start);

        // Shown at once, fading from nothing; the start screen still up, fading out.
        Assert.True(Shown(s.GamePanel));
        Assert.Equal(0f, Alpha(s.GamePanel));
        Assert.True(Shown(s.MainPanel));

        s.Step(0.25);
        // Out-quad at half time: three quarters of the way.
        Assert.Equal(0.75f, Alpha(s.GamePanel), 3);
        Assert.Equal(0.25f, Alpha(s.MainPanel), 3);
        Assert.True(Shown(s.MainPanel));

        // The second quarter second completes the fade, and only then is the start screen switched
        // off rather than merely transparent.
        s.Step(0.25);
        Assert.Equal(1f, Alpha(s.GamePanel));
        Assert.Equal(0f, Alpha(s.MainPanel));
        Assert.False(Shown(s.MainPanel));
        Assert.False(Shown(s.EndPanel));
        Assert.Single(s.Recorder.Events, e => e.Type == "start");
    }

    [Theory]
    [InlineData(true, "Success", "Fail")]
    [InlineData(false, "Fail", "Success")]
    public void EndGameFadesTheEndPanelInTheGamePanelOutAndShowsOneView(bool success, string shown, string hidden)
    {
        using var s = Scenario.Started(Scenario.TutorialDone);
        s.Press(ScreenButton.Start);
        // One second outlasts the half-second fade-in, so the game panel begins its fade-out below
        // from full alpha.
        s.Step(1);

        // The level is ended directly instead of being played through, which keeps the outcome
        // independent of the level's layout.
        if (success) s.World.FindComponent<LevelManager>()!.Success();
        else s.World.FindComponent<LevelManager>()!.Fail();

        Assert.True(Shown(s.EndPanel));
        Assert.True(s.Object(shown).ActiveSelf);
        Assert.False(s.Object(hidden).ActiveSelf);
        // The two fades mirror each other: at half time out-quad gives 1 - 0.5 * 0.5 = 0.75 for
        // the incoming panel and leaves 0.25 for the outgoing one.
        s.Step(0.25);
        Assert.Equal(0.75f, Alpha(s.EndPanel), 3);
        Assert.Equal(0.25f, Alpha(s.GamePanel), 3);
        s.Step(0.25);
        Assert.Equal(1f, Alpha(s.EndPanel));
        Assert.False(Shown(s.GamePanel));
        Assert.False(Shown(s.MainPanel));
        Assert.False(s.Object(hidden).ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void ASecondEndGameEventLeavesTheFirstViewAlone(bool first, bool second)
    {
        using var s = Scenario.Started(Scenario.TutorialDone);
        s.Press(ScreenButton.Start);
        s.Step(1);
        var level = LevelManager.instance!;
        // The event is raised directly so that a second one surely reaches the listeners. It comes
        // 0.3 s after the first, while the half-second fade of the end panel is still running. The
        // equal pair false, false covers a plain repeat.
        level.endGameEvent.Invoke(first);
        s.Step(0.3);
        level.endGameEvent.Invoke(second);
        s.Step(1);

        Assert.Equal(first, UIManager.instance!.Outcome);
        Assert.Equal(first, s.Object("Success").ActiveSelf);
        Assert.Equal(!first, s.Object("Fail").ActiveSelf);
        // The view that stands has finished its appear animation undisturbed.
        var view = first ? s.EndPanel.success : s.EndPanel.fail;
        Assert.Equal(1f, Scale(view.continueButton));
        Assert.Equal(1f, Alpha(s.EndPanel));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void ContinueReloadsTheSceneOnTheStartScreenWithTheNextOrSameLevel(bool success, int levelShown)
    {
        using var s = Scenario.Started(Scenario.TutorialDone);
        s.Press(ScreenButton.Start);
        s.Step(1);
        if (success) LevelManager.instance!.Success();
        else LevelManager.instance!.Fail();
        s.Step(0.6);
        // Counted as a difference, because loads made before the press are not of interest here.
        int loads = s.World.SceneLoads;

        s.Press(ScreenButton.Continue);
        // The reload happens at the end of the next frame; the new scene starts in the one after.
        s.Frame();
        Assert.Equal(loads + 1, s.World.SceneLoads);
        s.Frame();

        Assert.True(Shown(s.MainPanel));
        Assert.False(Shown(s.EndPanel));
        Assert.Equal($"LEVEL {levelShown}", s.MainPanel.levelText.Text);
        // The instance is read again after the reload; a null outcome means the new scene can
        // accept an end of game of its own.
        Assert.Null(UIManager.instance!.Outcome);
    }

    [Fact]
    public void TheScreensLoopingAnimationsAllocateNothingInASteadyFrame()
    {
        // First run: the pulsing start button, the tutorial's text and hand, the music.
        using var s = Scenario.Started();
        // Three seconds let start-up work finish and take the hand through one full 2.3 s cycle,
        // so the restart of a loop has already happened once before measuring.
        s.Step(3);
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // Nothing but the frames may stand between the two readings, as an allocation by the test
        // itself would count too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) s.Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
