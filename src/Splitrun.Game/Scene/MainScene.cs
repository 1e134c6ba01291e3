using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Game.Effects;
using Splitrun.Game.Levels;
using Splitrun.Game.Sim;

namespace Splitrun.Game.Scene;

/// <summary>The game's one scene, built in code: the managers, the camera rig, the crowd and the canvas.</summary>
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
            if (values.LevelCount is int count) g.levelCount = count;
            if (values.LevelLoopFrom is int loopFrom) g.levelLoopFrom = loopFrom;
            g.levelsGenerated = values.GeneratedAfterLast;
        });
        // The reloaded scene's copy removes itself at once; it needs no table (synthesis takes ~15 ms).
        bool soundsLive = SoundManager.instance is { IsLive: true } live && live.World == world;
        world.CreateObject("SoundManager").AddComponent<SoundManager>(s => s.sounds = soundsLive ? [] : (values.Sounds ?? SoundTable.Build)());
        world.CreateObject("DelayManager").AddComponent<DelayManager>();
        world.CreateObject("Wardrobe").AddComponent<Shop.Wardrobe>();

        var levelManager = world.CreateObject("LevelManager");
        levelManager.AddComponent<LevelManager>();
        levelManager.AddComponent<PlayReporter>();

        // The crowd's scene start kills every running tween: it is created before the canvas, so it starts
        // before the screens start theirs. It also comes after LevelManager, whose start builds the level
        // that the crowd takes its path and minis from.
        CrowdTemplate.RegisterTemplates(world);
        EffectTemplates.Register(world);
        CameraRig.Build(world, values.ScreenshotFolder, values.FrameCrowd);
        var crowd = CrowdTemplate.Build(world);
        crowd.GetComponent<LevelCrowd>()!.follower = CameraRig.BuildBackdrop(world);
        world.CreateObject("WinLoseController").AddComponent<WinLoseController>();
        var canvas = MainCanvas.Build(world);
        Screens.Build(world, canvas.SceneObject);
    }
}
