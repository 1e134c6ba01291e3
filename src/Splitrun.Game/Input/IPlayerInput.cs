using System.Numerics;
using Splitrun.Game.Scene;
using Splitrun.Game.Screens;
using Splitrun.Game.Shop;

namespace Splitrun.Game.Input;

/// <summary>
/// Where the scene takes the player's hands: pointer events in canvas units (origin at the bottom left,
/// y up), each on its own pointer, and the buttons a press can reach. <see cref="InputPath"/> delivers
/// into it, so scripted input takes the same path as a real player's.
/// </summary>
public interface IPlayerInput
{
    Vector2 CanvasSize { get; }

    void PointerDown(int pointer, Vector2 position);

    void PointerMove(int pointer, Vector2 position);

    void PointerUp(int pointer);

    void PointerDown(Vector2 position) => PointerDown(InputPath.FingerPointer, position);

    void PointerMove(Vector2 position) => PointerMove(InputPath.FingerPointer, position);

    void PointerUp() => PointerUp(InputPath.FingerPointer);

    /// <summary>The centre of the button, if the scene shows it so that a player could press it.</summary>
    bool TryGetButtonCentre(ScreenButton button, out Vector2 centre);

    /// <summary>The shop, which takes the keys and swipes while it is open; none in a scene without one.</summary>
    ShopView? Shop => null;

    /// <summary>The pause view, which Esc, the pad's Start and a lost focus reach; none in a scene without one.</summary>
    PauseMenu? Pause => null;
}
