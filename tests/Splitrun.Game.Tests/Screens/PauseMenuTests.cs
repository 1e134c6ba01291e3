/*
 * These tests play through scripted hands that press keys and buttons, and check pausing,
 * resuming, restarting and quitting. Esc toggles the pause, and while paused the runner's frames
 * go on but world time stands still, so tests count in frames there. Enter and Space press the
 * main button of whichever screen is on top; R and Q act only while the pause view is up. Keys are
 * queued on Hands and take effect only when frames are run afterwards.
 */
using Splitrun.Engine.Input;
using Splitrun.Engine.Services;
using Splitrun.Engine.UI;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Screens;

/// <summary>Keyboard play: Esc pauses and resumes, the pause view's keys and buttons, Enter and Space on the shown screen.</summary>
public class PauseMenuTests
{
    [Fact]
    public void EscPausesAndASecondEscResumesAndNothingMovesWhilePaused()
    {
        using var game = Scenario.Scripted("0.1 start");
        game.Step(1);
        game.Hands.Keys(Key.Escape);
        game.Frames(1);
        Assert.True(game.Runner.Paused);
        Assert.True(game.Pause.view.ActiveSelf);
        // Time and distance are taken after the pause has begun, so 60 further frames must leave
        // both exactly equal, with no tolerance.
        double time = game.World.Time;
        float distance = game.Crowd.distance;
        game.Frames(60);
        Assert.Equal(time, game.World.Time);
        Assert.Equal(distance, game.Crowd.distance);

        // A swipe asked for while paused lands on the pause view, not on the play area.
        game.Hands.Keys(Key.Left);
        game.Frames(5);
        Assert.Empty(game.Swipes());

        game.Hands.Keys(Key.Escape);
        game.Frames(1);
        Assert.False(game.Runner.Paused);
        Assert.False(game.Pause.view.ActiveSelf);
        game.Frames(10);
        Assert.True(game.Crowd.distance > distance);
    }

    [Fact]
    public void TwoEscPressesWithinOneFramePauseAndResumeAgain()
    {
        using var game = Scenario.Scripted("0.1 start");
        game.Step(1);
        // Both presses are queued before a frame runs, so they must be handled as two toggles;
        // merging them into one would leave the game paused.
        game.Hands.Keys(Key.Escape, Key.Escape);
        game.Frames(2);
        Assert.False(game.Runner.Paused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpacePressesResumeOnThePauseViewAndStartOnTheStartScreen(Key key)
    {
        using var game = Scenario.Scripted();
        // The start button is fetched up front so that its click count can prove which screen took
        // the key: still 0 after the first press, which resumes, and 1 after the second.
        var start = game.Button(ScreenButton.Start)!;
        game.Hands.Keys(Key.Escape);
        game.Frames(1);
        game.Hands.Keys(key);
        game.Frames(1);
        Assert.False(game.Runner.Paused);
        Assert.Equal(0, start.ClickCount);

        game.Hands.Keys(key);
        game.Frames(2);
        Assert.Equal(1, start.ClickCount);
        Assert.Contains(game.Recorder.Events, e => e.Type == PlayEvent.StartType);
    }

    [Fact]
    public void EnterOnTheFailScreenTriesAgain()
    {
        // Level 1 with no swipe: the giant runs into the first wall.
        using var game = Scenario.Scripted("0.5 start");
        game.Step(9);
        Assert.Contains(game.Recorder.Events, e => e.Type == PlayEvent.EndType && e.Success == false);
        int loads = game.World.SceneLoads;
        game.Hands.Keys(Key.Enter);
        game.Frames(2);
        // Trying again reloads the scene once, and the level number must stay at 1, since a loss
        // does not move the player on.
        Assert.Equal(loads + 1, game.World.SceneLoads);
        Assert.Equal(1, GameManagerLevel(game));
    }

    [Fact]
    public void ROnThePauseViewRestartsTheLevelAndQQuitsButNeitherDoesAnythingInPlay()
    {
        using var game = Scenario.Scripted("0.1 start");
        game.Step(2);
        int loads = game.World.SceneLoads;
        var keys = new List<Key>();
        // The listener proves that R and Q reached the game during play, so that their having no
        // effect is not just a sign of lost keys.
        game.World.UiEvents.KeyPressed.AddListener(keys.Add);
        game.Hands.Keys(Key.R, Key.Q);
        game.Frames(2);
        Assert.Equal(loads, game.World.SceneLoads);
        Assert.False(game.Runner.QuitRequested);
        Assert.Equal([Key.R, Key.Q], keys);

        // Order matters: Escape opens the pause view first, and only then does R mean restart. The
        // restart must also lift the pause, or the new level would stand still.
        game.Hands.Keys(Key.Escape, Key.R);
        game.Frames(2);
        Assert.Equal(loads + 1, game.World.SceneLoads);
        Assert.False(game.Runner.Paused);
        Assert.Equal(0, game.Crowd.distance, 3);

        game.Hands.Keys(Key.Escape, Key.Q);
        game.Frames(1);
        Assert.True(game.Runner.QuitRequested);
        Assert.True(game.Runner.IsOver);
    }

    [Fact]
    public void ThePauseViewsButtonsArePressedByAClickLikeAnyOther()
    {
        // Script times run on while the game is paused, or the press at 1.5 would never come. The
        // steps end at 1.2, 1.7 and 2.9, so each check falls after the script entry it is about.
        using var game = Scenario.Scripted("0.1 start; 1 key escape; 1.5 press resume; 2 key escape; 2.5 press quit");
        game.Step(1.2);
        Assert.True(game.Runner.Paused);
        game.Step(0.5);
        Assert.False(game.Runner.Paused);
        game.Step(1.2);
        Assert.True(game.Runner.QuitRequested);
    }

    [Fact]
    public void ThePauseViewListsEveryControlItNames()
    {
        using var game = Scenario.Scripted();
        var texts = new List<UiText>();
        game.Pause.view.GetComponentsInChildren(texts);
        // The texts are joined so that a word is found in whichever label holds it; the test does
        // not fix the layout.
        var shown = string.Join("\n", texts.Select(t => t.Text));
        foreach (var word in new[] { "RESUME", "RESTART", "QUIT", "ESC", "SPLIT", "MERGE", "Enter or Space", "pad Start", "F11", "F12" })
            Assert.Contains(word, shown);
    }

    /// <summary>
    /// Without a manager this gives null, so the comparison with the expected level fails as an
    /// assertion instead of throwing.
    /// </summary>
    private static int? GameManagerLevel(Scenario game) => BraskTemplate.GameManager.instance?.level;
}
