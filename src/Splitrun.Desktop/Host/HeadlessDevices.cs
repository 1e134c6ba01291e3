using System.Numerics;
using Splitrun.Engine.Input;
using Splitrun.Engine.UI;

namespace Splitrun.Desktop.Host;

/// <summary>
/// The headless window's mouse, keys, gamepad and focus, worked by the caller between frames. As the real
/// window's, what happens reaches the game at the next poll, and both edges of a click within one frame count.
/// </summary>
internal sealed class HeadlessDevices : IHostDevices
{
    private readonly List<Key> typed = new();
    private readonly List<Key> keys = new();
    private bool pressedSincePoll;
    private bool releasedSincePoll;
    private bool pressed;
    private bool released;
    private bool held;
    private bool heldAtPoll;
    private Vector2 mouse;
    private Vector2 position;
    private bool focused = true;
    private bool reportedFocus = true;

    public bool FollowsFocus { get; set; } = true;

    /// <summary>The gamepad as it is now.</summary>
    public GamepadState Pad { get; set; }

    /// <summary>Whether the window has the keyboard; another window taking it pauses a player's game.</summary>
    public bool Focused
    {
        get => focused;
        set => focused = value;
    }

    /// <summary>The mouse button goes down at a point of the window, in its pixels.</summary>
    public void Press(float x, float y)
    {
        mouse = new Vector2(x, y);
        held = true;
        pressedSincePoll = true;
    }

    /// <summary>The mouse moves to a point of the window (button held or not).</summary>
    public void Move(float x, float y) => mouse = new Vector2(x, y);

    public void Release()
    {
        held = false;
        releasedSincePoll = true;
    }

    /// <summary>A key goes down.</summary>
    public void Type(Key key) => typed.Add(key);

    public void Poll(Canvas? canvas)
    {
        pressed |= pressedSincePoll;
        released |= releasedSincePoll;
        pressedSincePoll = releasedSincePoll = false;
        position = canvas?.ScreenToCanvas(mouse) ?? mouse;
        heldAtPoll = held;
        keys.AddRange(typed);
        typed.Clear();
        reportedFocus = !FollowsFocus || focused;
    }

    public void Read(DeviceFrame frame)
    {
        frame.Clear();
        frame.PointerPosition = position;
        frame.PointerPressed = pressed;
        frame.PointerReleased = released;
        frame.PointerHeld = heldAtPoll;
        frame.Keys.AddRange(keys);
        frame.Pad = Pad;
        frame.Focused = reportedFocus;
        pressed = released = false;
        keys.Clear();
    }
}
