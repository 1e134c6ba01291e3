using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;

namespace BraskTemplate;

/// <summary>The working values of the running game: level number, level templates, money; reloads scenes.</summary>
public sealed class GameManager : Component
{
    public static GameManager? instance;

    /// <summary>Current level number, 1-based and never wrapped; -1 means the scene chose none.</summary>
    public int level = -1;
    public int levelCount = 10;
    public int levelLoopFrom = 3;

    /// <summary>Levels above <see cref="levelCount"/> are generated ones (template N for level N) instead of the loop.</summary>
    public bool levelsGenerated;
    public int money;

    protected override void OnCreate()
    {
        if (!Singleton.TryRegister(ref instance, this, longLived: true)) return;
        GetDependencies();
    }

    protected override void OnStart() => World.Services.Analytics.Initialize();

    public void GetDependencies()
    {
        var data = DataManager.instance;
        if (data is null || !data.IsLive || data.World != World)
            throw new InvalidOperationException("GameManager needs a DataManager created before it in the scene");

        var platform = World.Services.Platform;
        // A level number set in the scene is a developer's shortcut; phone builds always play the stored level.
        if (platform is RuntimePlatform.Android or RuntimePlatform.Ios || level == -1) level = data.level;
        money = data.money;
    }

    public void AddMoney(int amount)
    {
        // Stops at the ends of the range: a wrapped total would turn a fortune into a debt.
        money = (int)Math.Clamp((long)money + amount, int.MinValue, int.MaxValue);
        DataManager.instance!.SetMoney(money);
    }

    public void LevelUp()
    {
        if (level < int.MaxValue) level++;
        DataManager.instance!.SetLevel(level);
    }

    public void RestartScene() => World.LoadScene(World.ActiveSceneIndex);

    public void OpenScene(int sceneIndex) => World.LoadScene(sceneIndex);

    public void OpenScene(string sceneName) => World.LoadScene(sceneName);
}
