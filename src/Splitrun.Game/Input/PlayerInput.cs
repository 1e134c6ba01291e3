using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;
using Splitrun.Game.Scene;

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

    /// <summary>The centre of the button while a player could press it (see <see cref="ScreenButtons"/>).</summary>
    public bool TryGetButtonCentre(ScreenButton button, out Vector2 centre) => ScreenButtons.TryGetCentre(World, button, out centre);

    public bool HasButton(ScreenButton button) => World.Find(ScreenButtons.ObjectName(button)) is not null;
}
