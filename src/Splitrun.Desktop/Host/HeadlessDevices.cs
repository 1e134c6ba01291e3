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
    private readonly PolledInput seen = new();
    private bool pressedSincePoll;
    private bool releasedSincePoll;
    private bool held;
    private Vector2 mouse;
    private bool focused = true;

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
        if (pressedSincePoll) seen.Press();
        if (releasedSincePoll) seen.Release();
        pressedSincePoll = releasedSincePoll = false;
        seen.Position = canvas?.ScreenToCanvas(mouse) ?? mouse;
        seen.Held = held;
        seen.Keys(typed);
        typed.Clear();
        seen.Pad = Pad;
        seen.Focused = !FollowsFocus || focused;
    }

    public void Read(DeviceFrame frame) => seen.Read(frame);
}
