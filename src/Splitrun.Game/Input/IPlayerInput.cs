using System.Numerics;

namespace Splitrun.Game.Input;

/// <summary>
/// The player's hands as a host delivers them into the scene: pointer events in canvas units (origin at
/// the bottom left, y up) and key presses. The scene's UI event system offers it through a component, so
/// scripted input takes the same path as a real player's.
/// </summary>
public interface IPlayerInput
{
    Vector2 CanvasSize { get; }

    void PointerDown(Vector2 position);

    void PointerMove(Vector2 position);

    void PointerUp();

    /// <summary>The centre of the named button (start, continue, restart, settings, sound, vibration), if the scene shows it.</summary>
    bool TryGetButtonCentre(string name, out Vector2 centre);

    /// <summary>Whether the scene has the named button at all, shown or hidden.</summary>
    bool HasButton(string name);

    void Key(string name);
}
