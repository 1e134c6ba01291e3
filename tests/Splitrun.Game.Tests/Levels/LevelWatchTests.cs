using System.Text.Json.Nodes;
using BraskTemplate;
using CsCheck;
using Splitrun.Game.Levels;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Levels;

/// <summary>Watching the played level's file: a good change reloads the level, a bad one keeps the last good level playing.</summary>
public class LevelWatchTests
{
    private static readonly string Shipped = File.ReadAllText(Path.Combine(LevelFolder.ShippedDirectory(), LevelFiles.FileName(1)));

    private static string Widened(float width)
    {
        var level = JsonNode.Parse(Shipped, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        level["width"] = width;
        return level.ToJsonString();
    }

    private static (LevelFolder Folder, string File, Scenario Game, LevelWatch Watch) Playing()
    {
        var folder = LevelFolder.Empty();
        var file = folder.Write(LevelFiles.FileName(1), Shipped);
        var game = Scenario.Unbooted(new MainSceneValues { Level = 1 }, levels: folder.Path, seed: Scenario.TutorialDone).Start();
        var watch = new LevelWatch(game.Session);
        Assert.Equal(LevelWatchChange.None, watch.Poll());
        Assert.Equal(file, watch.File);
        game.Press(ScreenButton.Start);
        game.Step(2);
        return (folder, file, game, watch);
    }

    private static float RoadWidth(Scenario game) => game.Live<LevelContent>().Single().Definition.RoadWidth;

    [Fact]
    public void AGoodChangeReloadsTheSameLevelAtOnceAndABadOneKeepsTheLastGoodLevelPlaying()
    {
        var (folder, file, game, watch) = Playing();
        using var _ = folder;
        using var __ = game;
        Assert.True(game.Crowd.distance > 5);

        File.WriteAllText(file, Widened(9));
        Assert.Equal(LevelWatchChange.Reloaded, watch.Poll());
        game.Frames(2);
        // A fresh scene of the same level: the new road, the crowd back at the start, the start screen again.
        Assert.Equal(9, RoadWidth(game));
        Assert.Equal(0, game.Crowd.distance);
        Assert.False(game.Crowd.canMove);
        Assert.True(game.CanPress(ScreenButton.Start));
        Assert.Equal(1, GameManager.instance!.level);
        Assert.Null(watch.Message);

        game.Press(ScreenButton.Start);
        game.Step(2);
        float before = game.Crowd.distance;
        File.WriteAllText(file, Widened(9).Replace("\"items\"", "\"itemz\""));
        Assert.Equal(LevelWatchChange.Refused, watch.Poll());
        game.Step(1);
        // Nothing reloaded: the run goes on, with the checker's one line to show.
        Assert.True(game.Crowd.distance > before);
        Assert.StartsWith(file + ": ", watch.Message);
        Assert.DoesNotContain('\n', watch.Message!);
        Assert.Equal(LevelWatchChange.None, watch.Poll());

        // Played again, the level is the last good one, not the file on disk.
        GameManager.instance.RestartScene();
        game.Frames(2);
        Assert.Equal(9, RoadWidth(game));
        Assert.Equal(1, watch.Reloads);
    }

    [Fact]
    public void AFileThatGoesAwayIsSaidAndTheLevelPlaysOn()
    {
        var (folder, file, game, watch) = Playing();
        using var _ = folder;
        using var __ = game;

        File.Delete(file);

        Assert.Equal(LevelWatchChange.Refused, watch.Poll());
        Assert.Contains("cannot be read", watch.Message);
        game.Step(1);
        File.WriteAllText(file, Widened(7));
        Assert.Equal(LevelWatchChange.Reloaded, watch.Poll());
        game.Frames(2);
        Assert.Equal(7, RoadWidth(game));
    }

    [Fact]
    public void WhateverTheFileHoldsTheGameGoesOn()
    {
        var (folder, file, game, watch) = Playing();
        using var _ = folder;
        using var __ = game;
        var good = Widened(8);

        // Cut short, a character changed, bytes added: each edit is either played or refused, never a crash.
        Gen.Select(Gen.Int[0, good.Length - 1], Gen.Char, Gen.Int[0, 2]).Sample((at, c, how) =>
        {
            var text = how switch
            {
                0 => good[..at],
                1 => good[..at] + c + good[(at + 1)..],
                _ => good[..at] + new string(c, 40) + good[at..],
            };
            File.WriteAllText(file, text);
            var change = watch.Poll();
            Assert.NotEqual(LevelWatchChange.None, change);
            game.Frames(3);
            File.WriteAllText(file, Shipped);
            watch.Poll();
            game.Frames(3);
        }, iter: 60, threads: 1);
    }
}
