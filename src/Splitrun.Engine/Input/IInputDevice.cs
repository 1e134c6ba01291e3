using System.Numerics;

namespace Splitrun.Engine.Input;

/// <summary>
/// The player's devices as the host reads them: what they did since the last read. A headless run has none
/// (<see cref="NoInputDevice"/>); the window reads its mouse, keys and gamepad once a drawn frame.
/// </summary>
public interface IInputDevice
{
    /// <summary>Fills <paramref name="frame"/> (cleared first) with what happened since the last read.</summary>
    void Read(DeviceFrame frame);
}

/// <summary>A device that never does anything.</summary>
public sealed class NoInputDevice : IInputDevice
{
    public static readonly NoInputDevice Instance = new();

    public void Read(DeviceFrame frame) => frame.Clear();
}

/// <summary>One read of the devices. Both edges of the pointer are kept, so a press and release between two reads is still a click.</summary>
public sealed class DeviceFrame
{
    /// <summary>
    /// The pointer (mouse or touch) in the canvas units of the scene's input canvas (origin at its bottom left,
    /// y up): the host converts its window's pixels once, with the canvas laid out as the frame shows it.
    /// </summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The pointer went down since the last read.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>The pointer went up since the last read.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>The pointer is down now; with both edges it tells a click (up now) from a release and a new press (down now).</summary>
    public bool PointerHeld { get; set; }

    /// <summary>Keys that went down since the last read, in order.</summary>
    public List<Key> Keys { get; } = new();

    public GamepadState Pad { get; set; }

    /// <summary>Whether the window has the keyboard focus.</summary>
    public bool Focused { get; set; } = true;

    public void Clear()
    {
        PointerPressed = PointerReleased = false;
        Keys.Clear();
        Pad = default;
        Focused = true;
    }
}

/// <summary>The first gamepad as it is now: the left stick's x (-1 left to 1 right) and the buttons held.</summary>
public readonly record struct GamepadState(
    bool Connected, float StickX, bool DpadLeft, bool DpadRight, bool South, bool Start,
    bool North = false, bool DpadUp = false, bool DpadDown = false);
