using System.Numerics;
using Splitrun.Engine.Input;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;
using Splitrun.Game.Scene;
using Splitrun.Game.Shop;

namespace Splitrun.Game.Input;

/// <summary>
/// The one place where the player's hands become pointer events: the mouse or a finger, keys, the gamepad
/// and the script's actions. A swipe from any of them is the same drag of the play area, in canvas units;
/// swipes asked for while one runs wait their turn. The frame runner owns it and calls
/// <see cref="Advance"/> once a frame, after the world's step.
/// </summary>
public sealed class InputPath
{
    /// <summary>The mouse or finger, and the script's own <c>down</c>, <c>move</c> and <c>up</c>.</summary>
    public const int FingerPointer = 0;

    /// <summary>Swipes (keys, gamepad, script) drag with a pointer of their own, so a held mouse button is not disturbed.</summary>
    public const int SwipePointer = 1;

    /// <summary>Presses of a named button (Enter, the gamepad, the script).</summary>
    public const int ButtonPointer = 2;

    /// <summary>
    /// How far a swipe drags, in canvas units, in the one move it makes: 50 screen pixels (the swipe
    /// distance) on the smallest window (180x320, a sixth of the canvas), with room to spare. The drag
    /// is therefore seen in the same frame at every window size.
    /// </summary>
    public const float SwipeLength = 400f;

    /// <summary>How far the stick must be pushed to flick, and how far back it must come to flick again.</summary>
    public const float StickPush = 0.5f;
    public const float StickRest = 0.25f;

    private static readonly ScreenButton[] ShownScreenButtons = [ScreenButton.Resume, ScreenButton.Continue, ScreenButton.Start];

    private readonly World world;
    private readonly Queue<Vector2> swipes = new();
    private readonly DeviceFrame device = new();
    private readonly List<Canvas> canvases = new();
    private IPlayerInput? target;
    private SwipePhase phase;
    private Vector2 swipeFrom;
    private Vector2 swipeDirection;
    private bool mouseDown;
    private Vector2 lastMouse;
    private GamepadState lastPad;
    private bool stickArmedLeft = true;
    private bool stickArmedRight = true;
    // A window that never had the focus (a desktop that opens it behind another) has not lost it.
    private bool focused;

    public InputPath(World world) => this.world = world;

    private enum SwipePhase
    {
        None,
        Move,
        Up,
    }

    public World World => world;

    /// <summary>No swipe is running or waiting.</summary>
    public bool IsIdle => phase == SwipePhase.None && swipes.Count == 0;

    /// <summary>Presses, keys and swipes taken so far, from every source.</summary>
    public long Actions { get; private set; }

    /// <summary>The scene's input: on a canvas the UI event system knows; none while no canvas takes it.</summary>
    public IPlayerInput? Target
    {
        get
        {
            if (target is Component c && c.IsLive && c.World == world) return target;
            target = null;
            world.UiEvents.CollectCanvases(canvases);
            foreach (var canvas in canvases)
            {
                target = canvas.GetComponent<IPlayerInput>();
                if (target is not null) break;
            }

            canvases.Clear();
            return target;
        }
    }

    /// <summary>Reads the host's devices (the world's <see cref="Engine.Services.EngineServices.Input"/>) and delivers what they did.</summary>
    public void ReadDevices() => Deliver(ReadInto(world.Services.Input));

    private DeviceFrame ReadInto(IInputDevice source)
    {
        device.Clear();
        source.Read(device);
        return device;
    }

    /// <summary>Delivers one read of the devices: pointer edges first (both, when both came), then keys, the pad and the focus.</summary>
    public void Deliver(DeviceFrame frame)
    {
        Pointer(frame);
        foreach (var key in frame.Keys) Key(key);
        Pad(frame.Pad);
        if (focused && !frame.Focused) Pause();
        focused = frame.Focused;
    }

    /// <summary>A swipe of the play area. It starts now, or when the running one ends.</summary>
    public void Swipe(SwipeDirection direction)
    {
        Actions++;
        // Over the shop the same moves walk its cards.
        if (Shop?.Move(direction) == true) return;
        swipes.Enqueue(direction.Drag());
        if (phase == SwipePhase.None) StartNextSwipe();
    }

    /// <summary>A key that went down; the keyboard, the script and the tests all come here.</summary>
    public void Key(Key key)
    {
        switch (key)
        {
            case Engine.Input.Key.Left or Engine.Input.Key.A:
                Swipe(SwipeDirection.Left);
                return;
            case Engine.Input.Key.Right or Engine.Input.Key.D:
                Swipe(SwipeDirection.Right);
                return;
            case Engine.Input.Key.Up:
                Swipe(SwipeDirection.Up);
                return;
            case Engine.Input.Key.Down:
                Swipe(SwipeDirection.Down);
                return;
            case Engine.Input.Key.Escape:
                TogglePause();
                break;
            case Engine.Input.Key.Enter or Engine.Input.Key.Space:
                PressShown();
                break;
            case Engine.Input.Key.R when IsPaused:
                Press(ScreenButton.Retry);
                break;
            case Engine.Input.Key.Q when IsPaused:
                Press(ScreenButton.Quit);
                break;
            case Engine.Input.Key.S:
                ToggleShop();
                break;
        }

        // A swipe key is counted by its swipe; every other key counts here.
        Actions++;
        world.UiEvents.KeyPressed.Invoke(key);
    }

    /// <summary>A click at the centre of the button, if a player could press it now.</summary>
    public bool Press(ScreenButton button)
    {
        var input = Target;
        if (input is null || !input.TryGetButtonCentre(button, out var centre)) return false;
        Actions++;
        input.PointerDown(ButtonPointer, centre);
        input.PointerUp(ButtonPointer);
        return true;
    }

    /// <summary>Presses the button a player would press on the shown screen: resume, continue (or try again), start.</summary>
    public bool PressShown()
    {
        if (Shop?.Choose() == true) return true;
        foreach (var button in ShownScreenButtons)
        {
            if (Press(button)) return true;
        }

        return false;
    }

    private ShopView? Shop => Target?.Shop;

    /// <summary>Opens the shop from the start screen (its button must be shown), or closes it.</summary>
    public void ToggleShop()
    {
        if (Shop is { IsOpen: true } open) open.Close();
        else Press(ScreenButton.Shop);
    }

    public bool IsPaused => Target?.Pause is { IsPaused: true };

    public void Pause() => Target?.Pause?.Pause();

    public void TogglePause()
    {
        if (Shop?.Back() == true) return;
        var menu = Target?.Pause;
        if (menu is null) return;
        if (menu.IsPaused) menu.Resume();
        else menu.Pause();
    }

    /// <summary>Goes on with the running swipe; once a frame, after the world's step.</summary>
    public void Advance()
    {
        switch (phase)
        {
            case SwipePhase.Move:
                if (Target is { } input) input.PointerMove(SwipePointer, swipeFrom + swipeDirection * SwipeLength);
                phase = SwipePhase.Up;
                break;
            case SwipePhase.Up:
                Target?.PointerUp(SwipePointer);
                phase = SwipePhase.None;
                StartNextSwipe();
                break;
        }
    }

    // A press at the middle of the play area; the drag comes in the next frame, the release in the one after.
    private void StartNextSwipe()
    {
        if (swipes.Count == 0) return;
        swipeDirection = swipes.Dequeue();
        var input = Target;
        if (input is null) return;
        swipeFrom = input.CanvasSize / 2;
        input.PointerDown(SwipePointer, swipeFrom);
        phase = SwipePhase.Move;
    }

    // The mouse or finger, in canvas units, through the scene's input as every other pointer: one door, one unit.
    private void Pointer(DeviceFrame frame)
    {
        var input = Target;
        var at = frame.PointerPosition;
        if (frame.PointerReleased && mouseDown)
        {
            // Let go where it is now, moved or not since the last read.
            if (at != lastMouse) input?.PointerMove(FingerPointer, at);
            input?.PointerUp(FingerPointer);
            mouseDown = false;
        }

        if (frame.PointerPressed)
        {
            Actions++;
            input?.PointerDown(FingerPointer, at);
            mouseDown = true;
            // Pressed and let go since the last read: still a click.
            if (frame.PointerReleased && !frame.PointerHeld)
            {
                input?.PointerUp(FingerPointer);
                mouseDown = false;
            }
        }
        else if (mouseDown && at != lastMouse)
        {
            input?.PointerMove(FingerPointer, at);
        }

        lastMouse = at;
    }

    // A flick: pushed past StickPush (or the d-pad) once; it must come back to rest before it flicks again.
    private void Pad(GamepadState pad)
    {
        if (!pad.Connected) pad = default;
        bool left = pad.DpadLeft || pad.StickX <= -StickPush;
        bool right = pad.DpadRight || pad.StickX >= StickPush;
        if (left && stickArmedLeft) Swipe(SwipeDirection.Left);
        if (right && stickArmedRight) Swipe(SwipeDirection.Right);
        stickArmedLeft = !pad.DpadLeft && pad.StickX > -StickRest;
        stickArmedRight = !pad.DpadRight && pad.StickX < StickRest;

        if (pad.South && !lastPad.South)
        {
            Actions++;
            PressShown();
        }

        if (pad.North && !lastPad.North)
        {
            Actions++;
            ToggleShop();
        }

        // Up and down do what the arrow keys do: over the shop they walk its rows.
        if (pad.DpadUp && !lastPad.DpadUp) Swipe(SwipeDirection.Up);
        if (pad.DpadDown && !lastPad.DpadDown) Swipe(SwipeDirection.Down);

        if (pad.Start && !lastPad.Start)
        {
            Actions++;
            TogglePause();
        }

        lastPad = pad;
    }
}
