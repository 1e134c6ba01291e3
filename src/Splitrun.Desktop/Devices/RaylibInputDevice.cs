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
    private readonly PolledInput seen = new();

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
            if (presses > 0) seen.Press();
            if (releases > 0) seen.Release();
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) seen.Press();
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) seen.Release();
        }

        seen.Held = Raylib.IsMouseButtonDown(MouseButton.Left);
        var position = Raylib.GetMousePosition();
        seen.Position = canvas is null ? position : canvas.ScreenToCanvas(position);
        // The queue of key presses keeps a tap that went down and up within one frame, which the key state loses.
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            if (Of((KeyboardKey)key) is { } k) seen.Key(k);
        }

        seen.Pad = gamepad.Read();
        seen.Focused = !FollowsFocus || Raylib.IsWindowFocused();
    }

    public void Read(DeviceFrame frame) => seen.Read(frame);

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
