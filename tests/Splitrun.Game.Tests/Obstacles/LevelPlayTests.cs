/*
 * Plays the shipped levels from start to end without a display and judges them by the summary of
 * each run. Play feeds a level and an input script to FrameRunner; one test uses the solution file
 * of each level, another only presses start. The last test plays nothing and compares the level
 * and solution files themselves.
 */
using Splitrun.Engine.Services;
using Splitrun.Game.Levels;
using Splitrun.Game.Sim;

namespace Splitrun.Game.Tests.Obstacles;

/// <summary>The ten levels played headless: each is won by its solution script, and from level 2 on standing still loses.</summary>
public class LevelPlayTests
{
    public static TheoryData<int> AllLevels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    public static TheoryData<int> FromLevelTwo => new() { 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    private static SimSummary Play(int level, InputScript script) =>
        FrameRunner.Run(new SimOptions
        {
            Level = level,
            Script = script,
            LevelsDirectory = Scenario.GameLevelsDirectory(),
        }, new MemoryLog());

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void EveryLevelIsWonByItsSolutionScript(int level)
    {
        var script = InputScript.FromArgument(Path.Combine(Scenario.GameLevelsDirectory(), "solutions", $"level-{level}.txt"));

        var summary = Play(level, script);

        Assert.Equal(level, summary.Template);
        Assert.Equal("success", summary.Outcome);
        Assert.Single(summary.Outcomes);
        // Winning stores the next level's number, so level 10 stores 11.
        Assert.Equal(level + 1, summary.Stored["level"]);
        var finish = Assert.Single(summary.Events.OfType<ContactEvent>(), e => e.Rule == "finish");
        Assert.True(finish.CrowdSize > 0);
        Assert.DoesNotContain(summary.Events.OfType<ContactEvent>(), e => e.Rule == "spike");
    }

    [Theory]
    [MemberData(nameof(FromLevelTwo))]
    public void PressingStartAndDoingNothingLosesTheLevelReportedOnce(int level)
    {
        var summary = Play(level, InputScript.Parse("0.5 start"));

        Assert.Equal("fail", summary.Outcome);
        var end = Assert.Single(summary.Outcomes);
        Assert.False(end.Success);
        // A loss must not move progress on: either nothing was stored, or the stored number is
        // still this level.
        Assert.Equal(level, summary.Stored["level"] ?? level);
        Assert.DoesNotContain(summary.Events, e => e.Type == PlayEvent.SwipeType);
    }

    [Fact]
    public void LaterLevelsAskForMoreFormationChangesAtAHigherSpeed()
    {
        var dir = Scenario.GameLevelsDirectory();
        // The lists count from 0, so index 1 is level 2 and index 9 is level 10.
        var levels = Enumerable.Range(1, 10).Select(n => LevelFileReader.Read(Path.Combine(dir, LevelFiles.FileName(n)))).ToList();
        var swipes = Enumerable.Range(1, 10)
            .Select(n => InputScript.FromArgument(Path.Combine(dir, "solutions", $"level-{n}.txt")).Actions.Count(a => a.Kind == ScriptActionKind.Swipe))
            .ToList();

        // If level 2's solution had 3 swipes, the finale's would need at least 7.
        Assert.True(swipes[9] > 2 * swipes[1], "the finale needs far more formation changes than level 2");
        Assert.True(levels[9].Crowd.Speed > levels[1].Crowd.Speed);
        Assert.True(levels[9].Items.Count > 2 * levels[1].Items.Count);
        // Every kind of obstacle is met from level 4 on, and all of them in the finale.
        var obstacles = new[] { LevelItemKind.Axe, LevelItemKind.Tunnel, LevelItemKind.Pin, LevelItemKind.Spike, LevelItemKind.Roller, LevelItemKind.Lava, LevelItemKind.Water, LevelItemKind.Fan, LevelItemKind.Mini };
        Assert.All(obstacles, k => Assert.Contains(levels[9].Items, i => i.Kind == k));
        // Each kind has to occur somewhere in levels 1 to 4 taken together, not in each of them.
        Assert.All(obstacles, k => Assert.Contains(levels.Take(4).SelectMany(l => l.Items), i => i.Kind == k));
    }
}
