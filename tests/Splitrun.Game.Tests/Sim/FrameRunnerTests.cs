/*
 * Plays scripted runs through FrameRunner and compares the summaries that come back. Some tests
 * call the static Run, which plays a script to its end in one call; others hold a game and call
 * Frame until IsOver, so they can look at it afterwards. Json turns a summary into text, so one
 * comparison covers each value the summary writes.
 */
using Splitrun.Engine.Input;
using Splitrun.Engine.Services;
using Splitrun.Game.Sim;

namespace Splitrun.Game.Tests.Sim;

/// <summary>The one frame runner: the sim's end of the run, and a window that plays on past it.</summary>
public class FrameRunnerTests
{
    private static string Solution(int level) => File.ReadAllText(Path.Combine(Scenario.GameLevelsDirectory(), "solutions", $"level-{level}.txt"));

    private static string Json(SimSummary s) => s.ToJson().ToJsonString();

    [Fact]
    public void RunsMadeOneAfterAnotherInOneProcessComeOutTheSame()
    {
        var options = new SimOptions { Level = 1, Script = InputScript.Parse(Solution(1)) };
        var first = FrameRunner.Run(options, new MemoryLog());
        var second = FrameRunner.Run(options, new MemoryLog());
        Assert.Equal("success", first.Outcome);
        Assert.Equal(Json(first), Json(second));
    }

    [Fact]
    public void AWindowPlaysOnAfterTheEndAndStillReportsTheSimsSummaryUntilThePlayerActs()
    {
        var sim = FrameRunner.Run(new SimOptions { Level = 1, Script = InputScript.Parse(Solution(1)) }, new MemoryLog());

        using var game = Scenario.Scripted(Solution(1));
        while (!game.Runner.IsOver) game.Runner.Frame();
        Assert.Equal(Json(sim), Json(game.Runner.Summary()));
        game.Step(3);
        Assert.Equal(Json(sim), Json(game.Runner.Summary()));
        Assert.True(game.Runner.IsOver);

        // The player goes on to the next level: the run is not over any more.
        game.Hands.Keys(Key.Enter);
        game.Frames(2);
        Assert.False(game.Runner.IsOver);
        Assert.NotEqual(sim.Frames, game.Runner.Summary().Frames);
    }

    [Fact]
    public void AScriptThatPausesKeepsItsOwnClockAndTheRunEndsAtTheTimeLimit()
    {
        using var game = Scenario.Scripted("0.5 start; 1 key escape; 3 key escape; 3.5 swipe left", maxTime: 6);
        while (!game.Runner.IsOver) game.Runner.Frame();
        // Two seconds paused: the game itself ran four.
        Assert.Equal(6, game.Runner.Time, 3);
        Assert.Equal(4, game.World.Time, 3);
        var swipe = Assert.Single(game.Recorder.Events, e => e.Type == PlayEvent.SwipeType);
        // The script asks for the swipe at 3.5 s on its own clock. Less the two paused seconds
        // that is 1.5 s of game time, and the game takes the swipe two frames of 1/60 s later, at
        // about 1.533.
        Assert.Equal(1.5 + 2 / 60.0, swipe.T, 3);
    }

    [Fact]
    public void QuittingFromThePauseViewEndsTheSimsRun()
    {
        var summary = FrameRunner.Run(new SimOptions { Level = 1, Script = InputScript.Parse("0.5 start; 1 key escape; 1.2 key q") }, new MemoryLog());
        // The summary's time is the game's, which stands still in the pause: Escape at 1 s stops
        // it, so the q at 1.2 s ends the run at 1.0, before a win or a loss.
        Assert.Equal(1.0, summary.Time, 2);
        Assert.Null(summary.Outcome);
    }
}
