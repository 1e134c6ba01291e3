/*
 * Checks which template a level number builds, which loop settings and level files are refused,
 * and how a success or a fail reaches the store, the listeners and the recorder. The level comes
 * from the scene's Level or from a seeded stored one, and LevelManager turns it into a template. A
 * refusal shows in the first frame, so those tests call Boot and then Frame by hand to catch the
 * LevelConfigurationException, while the others use Start.
 */
using BraskTemplate;
using Splitrun.Engine.Services;
using Splitrun.Game.Levels;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Frame;

public class LevelFlowTests
{
    /// <summary>
    /// Up to 50 a level is its own template; above that the template is 3 + (level - 51) mod 48.
    /// Level 1000 gives 949 mod 48 = 37 and so template 40.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(10, 10)]
    [InlineData(50, 50)]
    [InlineData(51, 3)]
    [InlineData(52, 4)]
    [InlineData(57, 9)]
    [InlineData(98, 50)]
    [InlineData(99, 3)]
    [InlineData(146, 50)]
    [InlineData(147, 3)]
    [InlineData(1000, 40)]
    public void LevelsAboveTheCountLoopFromTheThirdTemplate(int level, int template)
    {
        using var game = Scenario.Unbooted(new MainSceneValues { Level = level }).Start();

        Assert.Equal(template, LevelManager.instance!.BuiltTemplate);
        var built = game.Live<LevelContent>().Single();
        Assert.EndsWith(LevelFiles.FileName(template), built.Definition.File);
        // The player is shown the level number, never the template number.
        Assert.Equal(level, GameManager.instance!.level);
    }

    /// <summary>
    /// Above count, the template is loopFrom + (level - count - 1) mod (count - loopFrom + 1). With
    /// count 5 and loopFrom 2, level 9 gives 2 + 3 mod 4 = 5.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 11, 10)]
    [InlineData(10, 10, 57, 10)]
    [InlineData(10, 1, 11, 1)]
    [InlineData(10, 1, 25, 5)]
    [InlineData(1, 1, 9, 1)]
    [InlineData(5, 2, 6, 2)]
    [InlineData(5, 2, 9, 5)]
    public void TheLoopSettingsChooseTheTemplate(int count, int loopFrom, int level, int template)
    {
        using var game = Scenario.Unbooted(new MainSceneValues { Level = level, LevelCount = count, LevelLoopFrom = loopFrom }).Start();

        Assert.Equal(template, LevelManager.instance!.BuiltTemplate);
    }

    /// <summary>
    /// loopFrom has to lie from 1 to count, and count has to be at least 1. When both are wrong, as
    /// with -2 and -2, the message names levelCount.
    /// </summary>
    [Theory]
    [InlineData(10, 11, "levelLoopFrom is 11")]
    [InlineData(10, 0, "levelLoopFrom is 0")]
    [InlineData(10, -4, "levelLoopFrom is -4")]
    [InlineData(0, 1, "levelCount is 0")]
    [InlineData(-2, -2, "levelCount is -2")]
    public async Task ALoopThatCouldNeverEndIsRefused(int count, int loopFrom, string message)
    {
        using var game = Scenario.Unbooted(new MainSceneValues { Level = 30, LevelCount = count, LevelLoopFrom = loopFrom });
        game.Boot();

        // The frame runs as a task with a ten second limit on the wait, so an endless loop fails
        // the test instead of hanging it.
        var run = Task.Run(() => Record.Exception(() => game.Frame()));
        var error = await run.WaitAsync(TimeSpan.FromSeconds(10));
        var e = Assert.IsType<LevelConfigurationException>(error);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AnInRangeLevelWithABrokenLoopIsRefusedToo()
    {
        // Level 2 of ten needs no loop, yet the settings are checked all the same, so the error
        // does not wait until level 11.
        using var game = Scenario.Unbooted(new MainSceneValues { Level = 2, LevelCount = 10, LevelLoopFrom = 12 });
        game.Boot();

        Assert.Throws<LevelConfigurationException>(() => game.Frame());
    }

    [Fact]
    public void AMissingTemplateIsAClearErrorNamingItsPath()
    {
        using var levels = LevelFolder.CopyOfShipped();
        File.Delete(Path.Combine(levels.Path, "level-4.json"));
        // Without a manifest the gap would end the loop at level 3; the manifest promises ten levels.
        levels.Write(LevelLoop.ManifestName, """{"count": 10, "loopFrom": 3}""");
        // Level 12 with ten templates looping from 3 gives 3 + 1 mod 8 = 4, the deleted file.
        using var game = Scenario.Unbooted(new MainSceneValues { Level = 12 }, levels: levels.Path);
        game.Boot();

        var e = Assert.Throws<LevelConfigurationException>(() => game.Frame());
        Assert.Contains("\"levels/level-4\" is missing", e.Message);
        Assert.Contains(Path.Combine(levels.Path, "level-4.json"), e.Message);
    }

    [Fact]
    public void AnUnreadableTemplateIsAClearErrorNamingItsFile()
    {
        using var levels = LevelFolder.CopyOfShipped();
        var file = Path.Combine(levels.Path, "level-2.json");
        File.WriteAllText(file, "{ \"name\": \"half a level\", \"path\": [");
        using var game = Scenario.Unbooted(new MainSceneValues { Level = 2 }, levels: levels.Path);
        game.Boot();

        var e = Assert.Throws<LevelConfigurationException>(() => game.Frame());
        Assert.StartsWith(file + ": not valid JSON", e.Message);
    }

    [Fact]
    public void AFailLeavesTheLevelAsItWasAndTheReloadBuildsTheSameTemplate()
    {
        using var game = Scenario.Unbooted(settingsKept: true, seed: s => s.SetInt("level", 52)).Start();
        var ends = new List<bool>();
        LevelManager.instance!.endGameEvent.AddListener(ends.Add);

        LevelManager.instance.Fail();

        Assert.Equal(new[] { false }, ends);
        Assert.Equal(52, GameManager.instance!.level);
        Assert.Equal(52, game.Reopen().GetInt("level"));
        GameManager.instance.RestartScene();
        game.Frames(2);
        // The instance is read again after the reload; the unchanged level 52 loops to template 4
        // once more.
        Assert.Equal(4, LevelManager.instance!.BuiltTemplate);
    }

    [Fact]
    public void ASuccessIsStoredBeforeAnyListenerHearsOfIt()
    {
        using var game = Scenario.Unbooted(new MainSceneValues { Level = 3 }, settingsKept: true).Start();
        var heard = new List<(bool Success, int Level, int Stored)>();
        // Reopens the store inside the callback: if the event were raised before the save, the
        // third value would not yet be 4.
        LevelManager.instance!.endGameEvent.AddListener(s => heard.Add((s, GameManager.instance!.level, game.Reopen().GetInt("level"))));

        LevelManager.instance.Success();

        Assert.Equal(new[] { (true, 4, 4) }, heard);
    }

    [Fact]
    public void TheStartEventAndTheEndsReachTheRecorder()
    {
        using var game = Scenario.Unbooted().Start();
        game.Step(0.5f);

        LevelManager.instance!.StartGame();
        game.Step(1f);
        LevelManager.instance.Fail();

        var flow = game.Recorder.Events.Where(e => e.Type != PlayEvent.SoundType).ToList();
        Assert.Equal(new[] { PlayEvent.StartType, PlayEvent.EndType }, flow.Select(e => e.Type));
        // The half second stepped, plus 0.0167 for one frame at 60 per second.
        Assert.Equal(0.5167, flow[0].T, 3);
        Assert.Equal(1.5167, flow[1].T, 3);
        Assert.False(flow[1].Success);
    }
}
