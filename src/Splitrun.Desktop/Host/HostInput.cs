using System.Numerics;
using Raylib_cs;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;

namespace Splitrun.Desktop.Host;

/// <summary>
/// The player's hands: the mouse (and a touch screen, which the window system reports as the mouse) as
/// pointer 0, and keys. The arrow keys and A/D swipe by a synthetic drag through the same UI event system,
/// a few pixels a frame, so a key swipe is recognised exactly as a finger's would be.
/// </summary>
internal sealed class HostInput
{
    /// <summary>Pointer of the mouse and of scripted presses.</summary>
    public const int MousePointer = 0;

    /// <summary>Pointer of the keyboard's synthetic drags.</summary>
    public const int KeyPointer = 7;

    /// <summary>Canvas units a key swipe moves per frame, and for how many frames.</summary>
    public const float SwipeStep = 12f;
    public const int SwipeFrames = 16;

    private readonly DesktopHost host;
    private Vector2 dragAt;
    private Vector2 dragStep;
    private int dragFramesLeft = -1;
    private bool mouseDown;
    private Vector2 lastMouse;

    public HostInput(DesktopHost host) => this.host = host;

    public bool Dragging => dragFramesLeft >= 0;

    /// <summary>Reads the window's mouse and keys and delivers them; call once a frame, before the step.</summary>
    public void Poll(World world, Rectangle area)
    {
        var events = UiEventSystem.Get(world);
        var mouse = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            if (host.Paused) host.Paused = false;
            else
            {
                events.PointerDown(MousePointer, mouse);
                mouseDown = true;
            }
        }
        else if (mouseDown && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            events.PointerUp(MousePointer, mouse);
            mouseDown = false;
        }
        else if (mouseDown && mouse != lastMouse)
        {
            events.PointerMove(MousePointer, mouse);
        }

        lastMouse = mouse;

        if (Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsKeyPressed(KeyboardKey.A)) Key("left");
        if (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.D)) Key("right");
        if (Raylib.IsKeyPressed(KeyboardKey.Up)) Key("up");
        if (Raylib.IsKeyPressed(KeyboardKey.Down)) Key("down");
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) Key("escape");
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Key("f11");
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) Key("f12");
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) Key("space");

        AdvanceDrag(events, area);
    }

    /// <summary>A key by its script name, from the keyboard or a script: the same for both.</summary>
    public void Key(string name)
    {
        switch (name)
        {
            case "left" or "a":
                StartDrag(-Vector2.UnitX);
                break;
            case "right" or "d":
                StartDrag(Vector2.UnitX);
                break;
            case "up":
                StartDrag(-Vector2.UnitY);
                break;
            case "down":
                StartDrag(Vector2.UnitY);
                break;
            case "escape":
                host.Paused = !host.Paused;
                break;
            case "f11":
                host.ToggleFullscreen();
                break;
        }

        host.KeyDown(name);
    }

    // Screen pixels: y grows downwards, so "up" moves to smaller y.
    private void StartDrag(Vector2 direction)
    {
        if (host.Paused || Dragging) return;
        dragStep = direction;
        dragFramesLeft = SwipeFrames + 1;
    }

    private void AdvanceDrag(UiEventSystem events, Rectangle area)
    {
        if (dragFramesLeft < 0 || host.Paused) return;
        float scale = host.CanvasScale;
        if (dragFramesLeft == SwipeFrames + 1)
        {
            dragAt = new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2);
            events.PointerDown(KeyPointer, dragAt);
        }
        else if (dragFramesLeft > 0)
        {
            dragAt += dragStep * SwipeStep * scale;
            events.PointerMove(KeyPointer, dragAt);
        }
        else
        {
            events.PointerUp(KeyPointer, dragAt);
        }

        dragFramesLeft--;
    }
}
