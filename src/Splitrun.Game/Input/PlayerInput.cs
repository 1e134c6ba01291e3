using System.Numerics;
using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Input;

/// <summary>
/// Where a host (or the scripted sim) hands the player's hands to the scene: pointer events in canvas units
/// go into the UI event system as screen pixels of the canvas, just as a real press does. The arrow keys
/// and A/D swipe by a quick drag of the play area.
/// </summary>
public sealed class PlayerInput : Component, IPlayerInput
{
    /// <summary>The pointer of the mouse or finger.</summary>
    public const int PointerId = 0;

    /// <summary>Key swipes use a pointer of their own, so a held mouse button is not disturbed.</summary>
    public const int KeyPointerId = 1;

    /// <summary>How far a key swipe drags, in canvas units: well past the swipe distance at any window size.</summary>
    public const float KeySwipeLength = 400f;

    private Vector2 lastPosition;
    private bool keySwipeHeld;

    /// <summary>Keys other than the swipe keys (escape, f11, f12), for the components that act on them.</summary>
    public GameEvent<string> KeyPressed { get; } = new();

    private Canvas Canvas => GetComponent<Canvas>() ?? throw new InvalidOperationException("PlayerInput sits on the canvas");

    private UiEventSystem Events => UiEventSystem.Get(World);

    public Vector2 CanvasSize => Canvas.Size;

    public void PointerDown(Vector2 position)
    {
        lastPosition = position;
        Events.PointerDown(PointerId, Canvas.CanvasToScreen(position));
    }

    public void PointerMove(Vector2 position)
    {
        lastPosition = position;
        Events.PointerMove(PointerId, Canvas.CanvasToScreen(position));
    }

    public void PointerUp() => Events.PointerUp(PointerId, Canvas.CanvasToScreen(lastPosition));

    /// <summary>The centre of the named button while a player could press it (see <see cref="ScreenButtons"/>).</summary>
    public bool TryGetButtonCentre(string name, out Vector2 centre) => ScreenButtons.TryGetCentre(World, name, out centre);

    /// <summary>Whether the scene has the named button at all, shown or hidden.</summary>
    public bool HasButton(string name) => World.Find(ScreenButtons.ObjectName(name) ?? name) is not null;

    public void Key(string name)
    {
        switch (name)
        {
            case "left" or "a":
                KeySwipe(-Vector2.UnitX);
                break;
            case "right" or "d":
                KeySwipe(Vector2.UnitX);
                break;
            case "up":
                KeySwipe(Vector2.UnitY);
                break;
            case "down":
                KeySwipe(-Vector2.UnitY);
                break;
            default:
                KeyPressed.Invoke(name);
                break;
        }
    }

    // A press at the play area's middle, dragged at once; the swipe input sees it in the next frame and the
    // press is let go after that frame's steps.
    private void KeySwipe(Vector2 direction)
    {
        var canvas = Canvas;
        var from = InputManager.instance is { IsLive: true } input && input.World == World
            ? input.SceneObject.GetComponent<UiRect>()!.CanvasCenter
            : canvas.Size / 2;
        var events = Events;
        if (keySwipeHeld) events.PointerUp(KeyPointerId, events.GetPointer(KeyPointerId).Position);
        events.PointerDown(KeyPointerId, canvas.CanvasToScreen(from));
        events.PointerMove(KeyPointerId, canvas.CanvasToScreen(from + direction * KeySwipeLength));
        keySwipeHeld = true;
    }

    protected override void OnLate()
    {
        if (!keySwipeHeld) return;
        keySwipeHeld = false;
        var events = Events;
        events.PointerUp(KeyPointerId, events.GetPointer(KeyPointerId).Position);
    }
}
