using BraskTemplate;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Effects;

/// <summary>
/// Keeps its object hidden until the level starts: an effect of the crowd running (the camera's speed lines)
/// has no place while the crowd stands at the start screen. Without a level flow in the scene it stays shown.
/// </summary>
public sealed class ShownWhileRunning : Component
{
    protected override void OnStart()
    {
        if (LevelManager.instance is not { IsLive: true } level || level.World != World) return;
        level.startEvent.AddListener(Show);
        SceneObject.SetActive(false);
    }

    private void Show() => SceneObject.SetActive(true);
}
