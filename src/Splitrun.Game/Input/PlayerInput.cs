using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;
using Splitrun.Game.Scene;
using Splitrun.Game.Screens;
using Splitrun.Game.Shop;

namespace Splitrun.Game.Input;

/// <summary>
/// The scene's end of the input path, on the canvas: pointer events in canvas units go into the UI event
/// system as screen pixels of the canvas, just as a real press does.
/// </summary>
public sealed class PlayerInput : Component, IPlayerInput
{
    private readonly Dictionary<int, Vector2> last = new();

    private Canvas Canvas => GetComponent<Canvas>() ?? throw new InvalidOperationException("PlayerInput sits on the canvas");

    private UiEventSystem Events => World.UiEvents;

    public Vector2 CanvasSize => Canvas.Size;

    public void PointerDown(int pointer, Vector2 position)
    {
        last[pointer] = position;
        Events.PointerDown(pointer, Canvas.CanvasToScreen(position));
    }

    public void PointerMove(int pointer, Vector2 position)
    {
        last[pointer] = position;
        Events.PointerMove(pointer, Canvas.CanvasToScreen(position));
    }

    public void PointerUp(int pointer) => Events.PointerUp(pointer, Canvas.CanvasToScreen(last.GetValueOrDefault(pointer)));

    /// <summary>The scene's buttons, registered as the scene builds them.</summary>
    public ButtonRegistry Buttons { get; } = new();

    /// <summary>The scene's shop, set as the scene builds it.</summary>
    public ShopView? Shop { get; set; }

    /// <summary>The scene's pause view, set as the scene builds it.</summary>
    public PauseMenu? Pause { get; set; }

    /// <summary>The centre of the button in canvas units, while a player could press it.</summary>
    public bool TryGetButtonCentre(ScreenButton button, out Vector2 centre)
    {
        centre = default;
        if (Buttons.Pressable(button)?.SceneObject.GetComponent<UiRect>() is not { } rect) return false;
        centre = rect.Rect.Center;
        return true;
    }

}
