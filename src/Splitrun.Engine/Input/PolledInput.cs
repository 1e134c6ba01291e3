using System.Numerics;

namespace Splitrun.Engine.Input;

/// <summary>
/// What a device saw since the runner last read it: presses, releases and keys add up until the read hands them
/// out, so a frame that takes no step loses none; the pointer, the pad and the focus are as last seen.
/// </summary>
public sealed class PolledInput
{
    private readonly List<Key> keys = new();
    private bool pressed;
    private bool released;

    /// <summary>The pointer in canvas units.</summary>
    public Vector2 Position { get; set; }

    public bool Held { get; set; }

    public GamepadState Pad { get; set; }

    public bool Focused { get; set; } = true;

    public void Press() => pressed = true;

    public void Release() => released = true;

    public void Key(Key key) => keys.Add(key);

    public void Keys(List<Key> typed) => keys.AddRange(typed);

    /// <summary>Hands out what was seen and starts the edges and keys over.</summary>
    public void Read(DeviceFrame frame)
    {
        frame.Clear();
        frame.PointerPosition = Position;
        frame.PointerPressed = pressed;
        frame.PointerReleased = released;
        frame.PointerHeld = Held;
        frame.Keys.AddRange(keys);
        frame.Pad = Pad;
        frame.Focused = Focused;
        pressed = released = false;
        keys.Clear();
    }
}
