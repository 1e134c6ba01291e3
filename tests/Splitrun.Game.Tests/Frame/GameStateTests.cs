/*
 * Follows level, money, sound and vibration between the settings store, DataManager and
 * GameManager. A test builds a Scenario, whose seed fills the store before the game runs, then
 * changes state through the managers and compares their live values. The managers are reached
 * through static instance members, so they are read only after Start or a scene load. Where the
 * stored result matters, settingsKept is set and Reopen shows what was really written.
 */
using BraskTemplate;
using Splitrun.Engine.Services;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Frame;

public class GameStateTests
{
    [Fact]
    public void FirstRunOnAPhoneStartsAtLevelOneWithEverythingOn()
    {
        // On a phone the stored level wins over the scene's, so with nothing seeded the 1 is the
        // default for a missing key.
        using var game = Scenario.Unbooted(platform: RuntimePlatform.Android).Start();

        var data = DataManager.instance!;
        Assert.Equal((1, 0, true, true), (data.level, data.money, data.sound, data.vibration));
        Assert.Equal((1, 0), (GameManager.instance!.level, GameManager.instance.money));
        Assert.Equal(1, LevelManager.instance!.BuiltTemplate);
    }

    /// <summary>
    /// Only exactly 1 means on: 2 rules out a test for above zero, and -1 a test for not zero.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void OnlyAStoredOneCountsAsOn(int stored, bool on)
    {
        using var game = Scenario.Unbooted(seed: s =>
        {
            s.SetInt("sound", stored);
            s.SetInt("vibration", stored);
        }).Start();

        Assert.Equal(on, DataManager.instance!.sound);
        Assert.Equal(on, DataManager.instance.vibration);
    }

    /// <summary>
    /// A scene level of -1 means none is set, so the desktop falls back to the stored 8. On Android
    /// and iOS the scene's 5 is ignored as well.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, 5, 8, 5)]
    [InlineData(RuntimePlatform.Desktop, -1, 8, 8)]
    [InlineData(RuntimePlatform.Android, 5, 8, 8)]
    [InlineData(RuntimePlatform.Ios, 5, 8, 8)]
    [InlineData(RuntimePlatform.Ios, -1, 8, 8)]
    public void ASceneLevelStandsOnlyOffThePhone(RuntimePlatform platform, int sceneLevel, int storedLevel, int played)
    {
        using var game = Scenario.Unbooted(new MainSceneValues { Level = sceneLevel }, platform, seed: s => s.SetInt("level", storedLevel)).Start();

        Assert.Equal(played, GameManager.instance!.level);
        Assert.Equal(played, LevelManager.instance!.BuiltLevel);
        // Playing the scene's level 5 must not replace the 8 that was loaded from the store.
        Assert.Equal(storedLevel, DataManager.instance!.level);
    }

    [Fact]
    public void SceneLevelFiveWithStoredEightStoresSixAfterASuccess()
    {
        using var game = Scenario.Unbooted(new MainSceneValues { Level = 5 }, settingsKept: true, seed: s => s.SetInt("level", 8)).Start();

        // Success counts on from the level being played, 5, and not from the stored 8, so the
        // store goes down to 6.
        LevelManager.instance!.Success();

        Assert.Equal(6, GameManager.instance!.level);
        Assert.Equal(6, game.Reopen().GetInt("level"));
    }

    [Fact]
    public void MoneyComesFromTheStoreWhateverTheSceneSays()
    {
        using var game = Scenario.Unbooted(seed: s => s.SetInt("money", 40));
        game.World.AddScene("with money", w =>
        {
            w.CreateObject("DataManager").AddComponent<DataManager>();
            // The 999 is the scene's own value; loading the scene has to replace it with the
            // stored 40.
            w.CreateObject("GameManager").AddComponent<GameManager>(g => g.money = 999);
        });
        game.World.LoadScene("with money");

        Assert.Equal(40, GameManager.instance!.money);
    }

    [Fact]
    public void LevelUpPastTheLastTemplateIsNotWrappedHere()
    {
        using var game = Scenario.Unbooted(new MainSceneValues { Level = 10 }, settingsKept: true).Start();

        // LevelUp stores the plain next number, 10 to 11; turning a level into a template is left
        // to LevelManager when it builds.
        GameManager.instance!.LevelUp();

        Assert.Equal(11, GameManager.instance.level);
        Assert.Equal(11, game.Reopen().GetInt("level"));
    }

    [Fact]
    public void EveryChangeIsOnDiskAtOnceEvenAZeroAmountOfMoney()
    {
        using var game = Scenario.Unbooted(settingsKept: true).Start();
        var data = DataManager.instance!;
        // Taken after Start, so a higher count below proves that adding zero was itself flushed
        // and not skipped as no change.
        int flushes = game.Settings.FlushCount;

        GameManager.instance!.AddMoney(0);
        Assert.True(game.Reopen().HasKey("money"));
        Assert.True(game.Settings.FlushCount > flushes);

        GameManager.instance.AddMoney(25);
        GameManager.instance.AddMoney(-5);
        data.SetSound(false);
        data.SetVibration(false);

        var disk = game.Reopen();
        Assert.Equal((20, 0, 0), (disk.GetInt("money"), disk.GetInt("sound"), disk.GetInt("vibration")));
        Assert.Equal((20, false, false), (data.money, data.sound, data.vibration));
        Assert.Equal(20, GameManager.instance.money);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    public void AStoredLevelBelowOneIsReadAsOneWithAWarning(int stored)
    {
        using var game = Scenario.Unbooted(seed: s => s.SetInt("level", stored)).Start();

        Assert.Equal(1, DataManager.instance!.level);
        Assert.Equal(1, GameManager.instance!.level);
        Assert.Equal(1, LevelManager.instance!.BuiltTemplate);
        // Single demands that the whole start logs exactly one entry, so any further message while
        // starting breaks this test.
        var warning = Assert.Single(game.Log.Entries).Message;
        Assert.Contains($"stored level {stored}", warning);
    }

    [Fact]
    public void TheLevelStopsAtTheLargestNumberAndTheNextStartStillBuildsIt()
    {
        using var game = Scenario.Unbooted(settingsKept: true, seed: s => s.SetInt("level", int.MaxValue)).Start();

        GameManager.instance!.LevelUp();

        Assert.Equal(int.MaxValue, GameManager.instance.level);
        Assert.Equal(int.MaxValue, game.Reopen().GetInt("level"));
        using var next = Scenario.Unbooted(kept: game.Kept).Start();
        Assert.Equal(int.MaxValue, LevelManager.instance!.BuiltLevel);
        // Even the largest level number has to land inside the loop, which runs over templates 3
        // to 50.
        Assert.InRange(LevelManager.instance.BuiltTemplate, 3, 50);
    }

    /// <summary>
    /// The sum is held at the nearer end: int.MaxValue - 10 plus 55 would pass the top by 45 and
    /// stays at int.MaxValue. The last case shows that money at the limit can still go down.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 55, int.MaxValue)]
    [InlineData(int.MinValue + 2, -5, int.MinValue)]
    [InlineData(int.MaxValue, -1, int.MaxValue - 1)]
    public void MoneyStopsAtTheEndsOfItsRangeInsteadOfWrapping(int money, int amount, int total)
    {
        using var game = Scenario.Unbooted(settingsKept: true, seed: s => s.SetInt("money", money)).Start();

        GameManager.instance!.AddMoney(amount);

        Assert.Equal(total, GameManager.instance.money);
        Assert.Equal(total, DataManager.instance!.money);
        Assert.Equal(total, game.Reopen().GetInt("money"));
    }

    [Fact]
    public void EachStoredChangeIsOneWriteOfTheFile()
    {
        using var game = Scenario.Unbooted(settingsKept: true).Start();
        var data = DataManager.instance!;
        var kept = game.Kept!;
        int before = kept.Writes;

        Action[] changes = [() => GameManager.instance!.AddMoney(5), () => GameManager.instance!.LevelUp(), () => data.SetSound(false), () => data.SetVibration(false)];
        foreach (var change in changes)
        {
            change();
        }

        // Four changes, four writes: a change that saved its value twice would make the difference
        // 5.
        Assert.Equal(changes.Length, kept.Writes - before);
        var disk = game.Reopen();
        Assert.Equal((5, 2, 0, 0), (disk.GetInt("money"), disk.GetInt("level"), disk.GetInt("sound"), disk.GetInt("vibration")));
    }
}
