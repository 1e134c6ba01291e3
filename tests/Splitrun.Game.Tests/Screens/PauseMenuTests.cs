using Splitrun.Engine.Input;
using Splitrun.Engine.Services;
using Splitrun.Engine.UI;
using Splitrun.Game.Scene;
using Splitrun.Game.Tests.Input;

namespace Splitrun.Game.Tests.Screens;

/// <summary>Keyboard play: Esc pauses and resumes, the pause view's keys and buttons, Enter and Space on the shown screen.</summary>
public class PauseMenuTests
{
    [Fact]
    public void EscPausesAndASecondEscResumesAndNothingMovesWhilePaused()
    {
        var game = new RunnerGame("0.1 start");
        game.Seconds(1);
        game.Device.Keys(Key.Escape);
        game.Frames(1);
        Assert.True(game.Runner.Paused);
        Assert.True(game.Pause.view.ActiveSelf);
        double time = game.Session.World.Time;
        float distance = game.Crowd.distance;
        game.Frames(60);
        Assert.Equal(time, game.Session.World.Time);
        Assert.Equal(distance, game.Crowd.distance);

        // A swipe asked for while paused lands on the pause view, not on the play area.
        game.Device.Keys(Key.Left);
        game.Frames(5);
        Assert.Empty(game.Swipes());

        game.Device.Keys(Key.Escape);
        game.Frames(1);
        Assert.False(game.Runner.Paused);
        Assert.False(game.Pause.view.ActiveSelf);
        game.Frames(10);
        Assert.True(game.Crowd.distance > distance);
    }

    [Fact]
    public void TwoEscPressesWithinOneFramePauseAndResumeAgain()
    {
        var game = new RunnerGame("0.1 start");
        game.Seconds(1);
        game.Device.Keys(Key.Escape, Key.Escape);
        game.Frames(2);
        Assert.False(game.Runner.Paused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpacePressesResumeOnThePauseViewAndStartOnTheStartScreen(Key key)
    {
        var game = new RunnerGame();
        var start = game.Button(ScreenButton.Start)!;
        game.Device.Keys(Key.Escape);
        game.Frames(1);
        game.Device.Keys(key);
        game.Frames(1);
        Assert.False(game.Runner.Paused);
        Assert.Equal(0, start.ClickCount);

        game.Device.Keys(key);
        game.Frames(2);
        Assert.Equal(1, start.ClickCount);
        Assert.Contains(game.Recorder.Events, e => e.Type == PlayEvent.StartType);
    }

    [Fact]
    public void EnterOnTheFailScreenTriesAgain()
    {
        // Level 1 with no swipe: the giant runs into the first wall.
        var game = new RunnerGame("0.5 start");
        game.Seconds(9);
        Assert.Contains(game.Recorder.Events, e => e.Type == PlayEvent.EndType && e.Success == false);
        int loads = game.Session.World.SceneLoads;
        game.Device.Keys(Key.Enter);
        game.Frames(2);
        Assert.Equal(loads + 1, game.Session.World.SceneLoads);
        Assert.Equal(1, GameManagerLevel(game));
    }

    [Fact]
    public void ROnThePauseViewRestartsTheLevelAndQQuitsButNeitherDoesAnythingInPlay()
    {
        var game = new RunnerGame("0.1 start");
        game.Seconds(2);
        int loads = game.Session.World.SceneLoads;
        var keys = new List<Key>();
        game.Session.World.UiEvents.KeyPressed.AddListener(keys.Add);
        game.Device.Keys(Key.R, Key.Q);
        game.Frames(2);
        Assert.Equal(loads, game.Session.World.SceneLoads);
        Assert.False(game.Runner.QuitRequested);
        Assert.Equal([Key.R, Key.Q], keys);

        game.Device.Keys(Key.Escape, Key.R);
        game.Frames(2);
        Assert.Equal(loads + 1, game.Session.World.SceneLoads);
        Assert.False(game.Runner.Paused);
        Assert.Equal(0, game.Crowd.distance, 3);

        game.Device.Keys(Key.Escape, Key.Q);
        game.Frames(1);
        Assert.True(game.Runner.QuitRequested);
        Assert.True(game.Runner.IsOver);
    }

    [Fact]
    public void ThePauseViewsButtonsArePressedByAClickLikeAnyOther()
    {
        var game = new RunnerGame("0.1 start; 1 key escape; 1.5 press resume; 2 key escape; 2.5 press quit");
        game.Seconds(1.2);
        Assert.True(game.Runner.Paused);
        game.Seconds(0.5);
        Assert.False(game.Runner.Paused);
        game.Seconds(1.2);
        Assert.True(game.Runner.QuitRequested);
    }

    [Fact]
    public void ThePauseViewListsEveryControlItNames()
    {
        var game = new RunnerGame();
        var texts = new List<UiText>();
        game.Pause.view.GetComponentsInChildren(texts);
        var shown = string.Join("\n", texts.Select(t => t.Text));
        foreach (var word in new[] { "RESUME", "RESTART", "QUIT", "ESC", "SPLIT", "MERGE", "Enter or Space", "pad Start", "F11", "F12" })
            Assert.Contains(word, shown);
    }

    private static int? GameManagerLevel(RunnerGame game) => BraskTemplate.GameManager.instance?.level;
}
