/*
 * Checks what follows Win and Lose on a running level: camera effects, the end event, the
 * vibration and the saved level. Running starts the scene and lets it run for a second; the tests
 * then decide the outcome and count frames of 0.01 s to the moment each effect is due. Ends and
 * Haptics read the recorded events with their times, so a late or doubled report shows. Further
 * tests cover a second decision, a reload after a loss and the speed lines before the start.
 */
using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Crowd;

/// <summary>The closing moment of a won or lost level, and the rule that a level has one outcome.</summary>
public class OutcomeSequenceTests
{
    private const float Dt = 0.01f;

    private static Scenario Running()
    {
        // The caller owns the returned scenario and disposes it.
        var s = Scenario.WithLevel(Scenario.LevelText(), Dt);
        s.Frame();
        s.Press(ScreenButton.Start);
        s.Step(1);
        return s;
    }

    private static List<(double T, bool Success)> Ends(Scenario s) =>
        s.Recorder.Events.Where(e => e.Type == PlayEvent.EndType).Select(e => (e.T, e.Success!.Value)).ToList();

    private static List<(double T, long Ms)> Haptics(Scenario s) =>
        s.Recorder.Events.Where(e => e.Type == PlayEvent.HapticType).Select(e => (e.T, e.Milliseconds!.Value)).ToList();

    /// <summary>
    /// Effects are found by their order under the camera: 0 is the speed lines, 1 the object a win
    /// switches on. Reordering the children breaks these tests.
    /// </summary>
    private static SceneObject CameraChild(Scenario s, int index) => s.Camera.Transform.GetChild(index).SceneObject;

    [Fact]
    public void WinSwitchesTheCameraEffectsAt02AndReportsSuccessAt145ThenVibrates()
    {
        using var s = Running();
        double t0 = s.Time;
        s.Outcome.Win();
        // 19 frames are 0.19 s, the last moment before the switch at 0.2 s.
        s.Frames(19);
        Assert.True(CameraChild(s, 0).ActiveSelf);
        Assert.False(CameraChild(s, 1).ActiveSelf);
        s.Frame();
        Assert.False(CameraChild(s, 0).ActiveSelf);
        Assert.True(CameraChild(s, 1).ActiveSelf);
        // 20 + 124 frames make 1.44 s, still without a report; the next frame reaches 1.45 s.
        s.Frames(124);
        Assert.Empty(Ends(s));
        s.Frame();
        var end = Assert.Single(Ends(s));
        Assert.Equal(t0 + 1.45, end.T, 6);
        Assert.True(end.Success);
        // The vibration carries the same time as the end event: 25 ms for a win, 75 ms for a loss.
        Assert.Equal([(end.T, 25L)], Haptics(s));
        Assert.Equal(2, s.World.Services.Settings.GetInt("level"));
        // The crowd keeps running during the sequence.
        Assert.True(s.Crowd.canMove);
    }

    [Fact]
    public void LoseRaisesTheCameraForSixSecondsAndReportsFailureAt075()
    {
        using var s = Running();
        double t0 = s.Time;
        s.Outcome.Lose();
        Assert.False(CameraChild(s, 0).ActiveSelf);
        s.Frames(74);
        Assert.Empty(Ends(s));
        s.Frame();
        var end = Assert.Single(Ends(s));
        Assert.Equal(t0 + 0.75, end.T, 6);
        Assert.False(end.Success);
        Assert.Equal([(end.T, 75L)], Haptics(s));

        // The 75 frames above already took 0.75 s of the tween. Out-quad at half time gives 1 -
        // 0.5 * 0.5 = 0.75, so the camera stands at 1.4 + 2.7 = 4.1 on its way to 5.
        s.Step(3 - 0.75); // half way, the default out-quad ease has covered three quarters
        Assert.Equal(1.4f + 3.6f * 0.75f, s.Camera.direction.Y, 3);
        s.Step(3);
        Assert.Equal(5f, s.Camera.direction.Y);
        Assert.False(CameraChild(s, 1).ActiveSelf);
        // A loss saves no level, where a win stores the next one.
        Assert.False(s.World.Services.Settings.HasKey("level"));
    }

    [Fact]
    public void LosingWithTheCameraAlreadyHighLeavesItThere()
    {
        using var s = Running();
        // 5 is the height the loss raises the camera to, so a tween that began from the usual 1.4
        // would show as a drop in one of the frames.
        s.Camera.direction.Y = 5;
        s.Outcome.Lose();
        for (int i = 0; i < 100; i++)
        {
            s.Frame();
            Assert.Equal(5f, s.Camera.direction.Y);
        }
    }

    [Theory]
    [InlineData("win lose", true)]
    [InlineData("win win", true)]
    [InlineData("lose win", false)]
    [InlineData("lose lose", false)]
    public void ALevelHasOneOutcomeTheFirstDecisionHolds(string calls, bool success)
    {
        using var s = Running();
        var words = calls.Split(' ');
        foreach (var word in words)
        {
            if (word == "win") s.Outcome.Win();
            else s.Outcome.Lose();
            // Half a second puts the second call before the first one's report, due at 0.75 s for
            // a loss and 1.45 s for a win, so it could still replace or double it.
            s.Step(0.5);
        }

        s.Step(3);
        var end = Assert.Single(Ends(s));
        Assert.Equal(success, end.Success);
        Assert.Single(Haptics(s));
        Assert.Equal(success ? 2 : 1, GameManager.instance!.level);
        Assert.Equal(success, s.Outcome.Outcome);
        // A won level shows no loss on the camera either.
        if (success) Assert.Equal(1.4f, s.Camera.direction.Y);
    }

    [Fact]
    public void AnEmptyGroupAfterTheFinishNeverLosesTheWonLevel()
    {
        using var s = Running();
        s.Outcome.Win();
        // The win is decided but not yet reported when the minis go, so a loss from the empty
        // group would still have time to get in.
        s.Step(0.5);
        var minis = s.Crowd.StickmanLevel4;
        for (int i = 0; i < minis.ChildCount; i++) minis.GetChild(i).SceneObject.Destroy();
        s.Step(3);
        Assert.Equal([true], Ends(s).Select(e => e.Success));
        Assert.Equal(2, s.World.Services.Settings.GetInt("level"));
    }

    [Fact]
    public void AReloadAfterALossStartsAFreshCrowdUnderAStillCamera()
    {
        using var s = Running();
        SplitTimelineTests.GoTo(s, 2);
        s.Outcome.Lose();
        // Late enough for the loss to be reported at 0.75 s, early enough for the six-second
        // camera rise to be still running when the scene restarts.
        s.Step(1.5);
        GameManager.instance!.RestartScene();
        s.Frame();
        s.Frame();
        Assert.Null(s.Outcome.Outcome);
        Assert.False(s.Outcome.isLose);
        Assert.Equal(0f, s.Crowd.distance);
        Assert.Equal(10, s.Crowd.CrowdSize);
        Assert.Equal(["StickmanLevel1"], s.Crowd.ShownGroupNames());
        // The rising camera tween of the lost level died with the scene start.
        s.Step(2);
        Assert.Equal(1.4f, s.Camera.direction.Y);
        // The speed lines the loss switched off wait for the new run, as on a first start.
        Assert.False(CameraChild(s, 0).ActiveSelf);
        s.Press(ScreenButton.Start);
        s.Frame();
        Assert.True(CameraChild(s, 0).ActiveSelf);
    }

    [Fact]
    public void TheSpeedLinesShowOnlyOnceTheCrowdRuns()
    {
        using var s = Scenario.WithLevel(Scenario.LevelText(), Dt);
        s.Frame();
        s.Step(1);
        Assert.False(s.Crowd.canMove);
        Assert.False(CameraChild(s, 0).ActiveSelf);
        s.Press(ScreenButton.Start);
        s.Frame();
        Assert.True(s.Crowd.canMove);
        Assert.True(CameraChild(s, 0).ActiveSelf);
    }
}
