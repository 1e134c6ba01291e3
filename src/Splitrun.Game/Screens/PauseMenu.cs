using BraskTemplate;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Screens;

/// <summary>
/// The pause view: while it shows, the frame runner does not step the world. It offers resume, restart
/// and quit, each with a key (Esc, R, Q), and lists the controls.
/// </summary>
public sealed class PauseMenu : Component
{
    public static PauseMenu? instance;

    /// <summary>The view's object: shown while paused.</summary>
    public SceneObject view = null!;

    public bool IsPaused { get; private set; }

    /// <summary>The player chose quit; the host closes the window, the sim ends its run.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The pause view of <paramref name="world"/>'s scene, or none.</summary>
    public static PauseMenu? Of(World world) => instance is { IsLive: true } m && m.World == world ? m : null;

    protected override void OnCreate()
    {
        Singleton.TryRegister(ref instance, this, longLived: false);
        view.SetActive(false);
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        view.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        view.SetActive(false);
    }

    /// <summary>Plays the level again from its start, as the in-game restart button does.</summary>
    public void Restart()
    {
        Resume();
        if (GameManager.instance is { IsLive: true } game && game.World == World) game.RestartScene();
    }

    public void Quit() => QuitRequested = true;
}
