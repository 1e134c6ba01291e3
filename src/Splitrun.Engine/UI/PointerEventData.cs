using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.UI;

/// <summary>
/// The record of one pointer (mouse or finger), kept by the <see cref="UiEventSystem"/> and updated on every
/// event of that pointer: a component may keep the reference from pointer down and read
/// <see cref="Position"/> each frame while the press lasts. The same record serves the pointer's next press.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    /// <summary>The latest position, in screen pixels (y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current (or last) press went down, in screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The movement of the latest event, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Between pointer down and pointer up.</summary>
    public bool IsDown { get; internal set; }

    /// <summary>The object whose handlers took the press (down handler, else click handler), or none.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The graphic the press hit, or none.</summary>
    public Graphic? PressGraphic { get; internal set; }

    internal SceneObject? UpTarget { get; set; }
    internal SceneObject? ClickTarget { get; set; }
}

/// <summary>Told when a press goes down on its object's graphics (or those of a child).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Told when a press that went down on its object (or a child) is released, wherever that is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Told when a press goes down and is released on the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
