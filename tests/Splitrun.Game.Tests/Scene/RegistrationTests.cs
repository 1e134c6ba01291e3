/*
 * Checks which manager component the static instance fields point to after scene reloads, after a
 * manager is destroyed, with two level managers in one scene, and with two sessions open. The
 * data, game and delay managers outlive a reload, while the level manager is replaced with its
 * scene. RestartScene only takes effect in a later frame, so the tests step frames before they
 * look at the result.
 */
using BraskTemplate;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Scene;

public class RegistrationTests
{
    [Fact]
    public void AReloadKeepsTheFirstManagersAndTheirValues()
    {
        using var game = Scenario.Unbooted(new MainSceneValues { Level = 4 }).Start();
        var data = DataManager.instance!;
        var manager = GameManager.instance!;
        var delay = DelayManager.instance!;
        var firstLevel = LevelManager.instance!;

        // Winning level 4 moves the game manager on to level 5, the value expected after the
        // reload.
        LevelManager.instance!.Success();
        // Behind the game's back: a reload must not read the store again.
        game.Settings.SetInt("level", 50);
        // The first frame carries out the load and the second lets the new scene start and build
        // its level.
        manager.RestartScene();
        game.Frames(2);

        Assert.Same(data, DataManager.instance);
        Assert.Same(manager, GameManager.instance);
        Assert.Same(delay, DelayManager.instance);
        Assert.Equal(5, GameManager.instance!.level);
        // The new level manager builds from the surviving game manager's 5; a fresh read of the
        // store would have given 50.
        Assert.Equal(5, LevelManager.instance!.BuiltTemplate);
        Assert.NotSame(firstLevel, LevelManager.instance);
        Assert.False(firstLevel.IsLive);
    }

    [Fact]
    public void DuplicatesRemoveOnlyTheirComponentAndAnalyticsStartsOnce()
    {
        using var game = Scenario.Unbooted().Start();
        for (int i = 0; i < 3; i++)
        {
            GameManager.instance!.RestartScene();
            game.Step(0.1f);
        }

        // One load comes from the boot and three from the restarts.
        Assert.Equal(4, game.World.SceneLoads);
        Assert.Single(game.Live<DataManager>());
        Assert.Single(game.Live<GameManager>());
        Assert.Single(game.Live<DelayManager>());
        Assert.Single(game.Live<LevelManager>());
        Assert.Equal(1, game.Analytics.InitializeCount);

        // The reloaded scene's own manager objects stay, emptied of the duplicate component.
        var objects = game.World.Roots.Where(r => r.Name == "GameManager").ToList();
        // Four loads leave two objects: the first one, which survives, and the one of the latest
        // scene. Those of the reloads in between went with their scenes.
        Assert.Equal(2, objects.Count);
        Assert.Empty(objects.Single(o => o != GameManager.instance!.SceneObject).Components);
    }

    [Fact]
    public void ADestroyedManagerCountsAsNone()
    {
        using var game = Scenario.Unbooted(new MainSceneValues { Level = 2 }).Start();
        var first = GameManager.instance!;
        first.SceneObject.Destroy();
        game.Frame();

        // The scene is loaded directly because the manager that would restart it has just been
        // destroyed.
        game.World.LoadScene(0);
        game.Frames(2);

        Assert.NotSame(first, GameManager.instance);
        Assert.True(GameManager.instance!.IsLive);
        // A fresh manager takes the scene value again and the store's money, and starts analytics anew.
        Assert.Equal(2, GameManager.instance.level);
        // One start for the destroyed manager and one for its replacement; a duplicate removed on
        // a reload adds none.
        Assert.Equal(2, game.Analytics.InitializeCount);
    }

    [Fact]
    public void ASecondLiveLevelManagerIsNeitherRegisteredNorRemoved()
    {
        using var game = Scenario.Unbooted();
        game.World.AddScene("two level managers", w =>
        {
            w.CreateObject("DataManager").AddComponent<DataManager>();
            w.CreateObject("GameManager").AddComponent<GameManager>();
            w.CreateObject("LevelManager A").AddComponent<LevelManager>();
            w.CreateObject("LevelManager B").AddComponent<LevelManager>();
        });
        game.World.LoadScene("two level managers");

        // Read straight after the load with no frame stepped, so registration must already have
        // happened while the objects were created. A is created first and keeps the instance.
        var a = game.World.Find("LevelManager A")!.GetComponent<LevelManager>();
        var b = game.World.Find("LevelManager B")!.GetComponent<LevelManager>();
        Assert.Same(a, LevelManager.instance);
        Assert.NotNull(b);
        Assert.True(b!.IsLive);
    }

    [Fact]
    public void AManagerOfAnEarlierSessionDoesNotBlockANewOne()
    {
        using var first = Scenario.Unbooted().Start();
        var old = GameManager.instance!;
        // The first session is still open here, so its live manager sits in the static field when
        // the second one boots. The new session must replace it instead of treating its own
        // manager as the duplicate.
        using var second = Scenario.Unbooted().Start();

        Assert.NotSame(old, GameManager.instance);
        Assert.Same(second.World, GameManager.instance!.World);
        Assert.Single(second.Live<GameManager>());
    }

    [Fact]
    public void ThePendingDelayedCallSurvivesASceneLoad()
    {
        using var game = Scenario.Unbooted().Start();
        int calls = 0;
        DelayManager.instance!.Delay(0.5f, () => calls++);

        GameManager.instance!.RestartScene();
        // 0.6 s is 36 frames: the reload falls at their start and the call comes due at about the
        // 30th. Expecting exactly 1 also rules out a call that fires twice.
        game.Step(0.6f);

        Assert.Equal(1, calls);
    }
}
