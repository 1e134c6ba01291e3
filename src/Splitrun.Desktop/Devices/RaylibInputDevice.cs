using Raylib_cs;
using Splitrun.Engine.Input;
using Splitrun.Engine.UI;
using Splitrun.Desktop.Host;
using Splitrun.Desktop.Platform;

namespace Splitrun.Desktop.Devices;

/// <summary>
/// The window's mouse (a touch screen reaches raylib as the mouse), keys, first gamepad and focus. The host
/// polls it once a drawn frame; the frame runner reads what came since its last read, so a slow frame
/// that takes several steps hands its input to the first of them only.
/// </summary>
internal sealed class RaylibInputDevice(IGamepad gamepad) : IHostDevices
{
    private readonly List<Key> keys = new();
    private bool pressed;
    private bool released;
    private bool held;
    private System.Numerics.Vector2 position;
    private GamepadState pad;
    private bool focused = true;

    public RaylibInputDevice()
        : this(new RaylibGamepad())
    {
    }

    public bool FollowsFocus { get; set; } = true;

    /// <summary>Takes what raylib saw in its last poll of the window's events.</summary>
    public void Poll(Canvas? canvas)
    {
        // Edges add up until the runner reads them, so a frame that takes no step loses none. raylib's
        // own edges miss a click that went down and up within one poll; MouseEdges sees every one.
        if (MouseEdges.Installed)
        {
            var (presses, releases) = MouseEdges.Take();
            pressed |= presses > 0;
            released |= releases > 0;
        }
        else
        {
            pressed |= Raylib.IsMouseButtonPressed(MouseButton.Left);
            released |= Raylib.IsMouseButtonReleased(MouseButton.Left);
        }

        held = Raylib.IsMouseButtonDown(MouseButton.Left);
        position = Raylib.GetMousePosition();
        if (canvas is not null) position = canvas.ScreenToCanvas(position);
        // The queue of key presses keeps a tap that went down and up within one frame, which the key state loses.
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            if (Of((KeyboardKey)key) is { } k) keys.Add(k);
        }

        pad = gamepad.Read();
        focused = !FollowsFocus || Raylib.IsWindowFocused();
    }

    public void Read(DeviceFrame frame)
    {
        frame.Clear();
        frame.PointerPosition = position;
        frame.PointerPressed = pressed;
        frame.PointerReleased = released;
        frame.PointerHeld = held;
        frame.Keys.AddRange(keys);
        frame.Pad = pad;
        frame.Focused = focused;
        pressed = released = false;
        keys.Clear();
    }

    /// <summary>The game's key for a raylib key code, or none for keys the game does not use.</summary>
    public static Key? Of(KeyboardKey key) => key switch
    {
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.A => Key.A,
        KeyboardKey.D => Key.D,
        KeyboardKey.S => Key.S,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.R => Key.R,
        KeyboardKey.Q => Key.Q,
        KeyboardKey.F11 => Key.F11,
        KeyboardKey.F12 => Key.F12,
        _ => null,
    };
}
