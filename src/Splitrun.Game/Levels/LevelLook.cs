using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Levels;

/// <summary>On the root of a built level: gives the scene's main camera the sky of the level's theme.</summary>
public sealed class LevelLook : Component
{
    public LevelTheme theme = LevelTheme.Default;

    // The camera is part of the main scene, which is built before the level.
    protected override void OnCreate()
    {
        if (Camera.FindMain(World) is { } camera) camera.ClearColor = theme.Sky;
    }
}
