using BraskTemplate;
using Splitrun.Engine;

namespace Splitrun.Game;

/// <summary>The game's one scene, built in code: the managers, and (with later parts) the camera, canvas and crowd.</summary>
public static class MainScene
{
    public const string Name = "Main";

    public static void Build(World world, MainSceneValues values)
    {
        // DataManager first: GameManager (and SoundManager) read DataManager.instance in their creation step.
        world.CreateObject("DataManager").AddComponent<DataManager>();
        world.CreateObject("GameManager").AddComponent<GameManager>(g =>
        {
            g.level = values.Level;
            g.levelCount = values.LevelCount;
            g.levelLoopFrom = values.LevelLoopFrom;
        });
        world.CreateObject("DelayManager").AddComponent<DelayManager>();

        var levelManager = world.CreateObject("LevelManager");
        levelManager.AddComponent<LevelManager>();
        levelManager.AddComponent<PlayReporter>();
    }
}
