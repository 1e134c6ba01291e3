/*
 * Checks that a crowd reacts alike to scripted swipes, pointer drags and keys, and that a scripted
 * start goes through the start button. Two tests play a whole script on level 1 through Run and
 * read only the summary it returns. The other two build a Scenario and drive it by hand, frame by
 * frame, because they look at live state such as the crowd, the pointer and the button.
 */
using Splitrun.Engine.Input;
using BraskTemplate;
using Splitrun.Engine.Services;
using Splitrun.Game.Input;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;

namespace Splitrun.Game.Tests.Sim;

/// <summary>The headless sim playing the crowd: swipes from the script, and the crowd's state in the summary.</summary>
public class SimCrowdTests
{
    /// <summary>
    /// The distance expected below depends on maxTime: the run has to last until 5 s, well after
    /// the last scripted action.
    /// </summary>
    private static SimSummary Run(string script, double maxTime = 5) =>
        FrameRunner.Run(new SimOptions
        {
            Level = 1,
            Script = InputScript.Parse(script),
            MaxTime = maxTime,
            LevelsDirectory = Scenario.GameLevelsDirectory(),
        }, new MemoryLog());

    [Fact]
    public void ScriptedSwipesSplitAndMergeAndTheSummaryShowsTheCrowd()
    {
        var summary = Run("0.5 start; 1 swipe left; 2 swipe left; 3 swipe right");
        var swipes = summary.Events.OfType<SwipeEvent>().ToList();
        Assert.Equal([SwipeDirection.Left, SwipeDirection.Left, SwipeDirection.Right], swipes.Select(e => e.Direction));
        // Each pair is the formation before and after a swipe. Left adds one and right takes one
        // away, so 0 goes to 1, 2 and back to 1, the formation the summary must end with.
        Assert.Equal([(0, 1), (1, 2), (2, 1)], swipes.Select(e => (e.Before, e.After)));
        var start = Assert.Single(summary.Events, e => e.Type == PlayEvent.StartType);
        Assert.Equal(0.5, start.T, 4);
        Assert.Equal(1, summary.Formation);
        Assert.Equal(10, summary.CrowdSize);
        Assert.Equal(["StickmanLevel2"], summary.ShownGroups);
        // Level 1 runs at 6 units a second from 0.5 s to 5 s.
        Assert.Equal(6 * 4.5f, summary.Distance!.Value, 2);

        var json = summary.ToJson();
        Assert.Equal(1, (int)json["formation"]!);
        Assert.Equal("StickmanLevel2", (string)json["shownGroups"]![0]!);
        Assert.Equal(27.0, (double)json["distance"]!, 2);
    }

    [Fact]
    public void PointerActionsOfTheScriptSwipeThroughThePressArea()
    {
        // Canvas units: the 1080 x 1920 canvas on a 540 x 960 screen, two units a pixel.
        var summary = Run("0.5 start; 1 down 540 960; 1.1 move 430 960; 1.2 up; 2 down 540 960; 2.05 move 540 1100; 2.1 up");
        // The first drag goes 110 units left (55 pixels), the second 140 units from y 960 to 1100,
        // which counts as up because y grows upwards.
        var swipes = summary.Events.OfType<SwipeEvent>().ToList();
        Assert.Equal([SwipeDirection.Left, SwipeDirection.Up], swipes.Select(e => e.Direction));
        // The upward swipe is recorded but leaves the formation at the 1 that the left swipe made.
        Assert.Equal(1, summary.Formation);
    }

    [Fact]
    public void ArrowKeysSwipeAsADragOfThePlayArea()
    {
        using var s = Scenario.WithLevel(Scenario.LevelText());
        s.Frame();
        s.Press(ScreenButton.Start);
        s.Key(Key.Left);
        s.Frames(30);
        s.Key(Key.A);
        s.Frames(30);
        s.Key(Key.D);
        s.Frames(30);
        // Left and A each add one and D takes one away: 0, 1, 2, 1.
        Assert.Equal(1, s.Crowd.stickmanLevel);
        Assert.False(s.Events.GetPointer(InputPath.SwipePointer).IsDown);

        // Listening starts only after the swipe keys, so the value can come from F12 alone; null
        // would mean the key was swallowed.
        Key? other = null;
        s.Events.KeyPressed.AddListener(k => other = k);
        s.Key(Key.F12);
        Assert.Equal(Key.F12, other);
    }

    [Fact]
    public void ScriptedStartPressesTheRealStartButtonAndNeverStartsBehindItsBack()
    {
        using var s = Scenario.WithLevel(Scenario.LevelText());
        s.Frame();
        var button = s.Button(ScreenButton.Start)!;
        int starts = 0;
        // The listener must be in place before the update below, which presses the button and
        // starts the level within that one call.
        LevelManager.instance!.startEvent.AddListener(() => starts++);

        new ScriptedInput(InputScript.Parse("0 start")).Update(s.Time, new InputPath(s.World));
        Assert.Equal(1, button.ClickCount);
        Assert.Equal(1, starts);
        Assert.True(s.Crowd.canMove);

        // Once the start screen is gone the button cannot be pressed, and the level is not started some other way.
        s.Step(1);
        // A new player of the script is needed to have its start action, due at 0 s, still ahead
        // of it.
        var again = new ScriptedInput(InputScript.Parse("0 start"));
        Assert.Throws<InputScriptException>(() => again.Update(s.Time, new InputPath(s.World)));
        Assert.Equal(1, starts);
    }
}
