using System.Numerics;
using Splitrun.Engine.Input;

namespace Splitrun.Game.Tests;

/// <summary>
/// The devices a <see cref="Scenario"/> plays: a mouse or finger that stays where it was put (canvas units, as a host converts them),
/// keys that went down since the last read and the pad as it is held, as a host's devices report them.
/// </summary>
public sealed class PlayerHands : IInputDevice
{
    private readonly List<Key> keys = new();
    private bool pressed;
    private bool released;

    public Vector2 Position { get; private set; }
    public bool Held { get; private set; }

    /// <summary>The pad as it is held now; it stays so until changed.</summary>
    public GamepadState Pad { get; set; }

    public void Down(Vector2 at)
    {
        Position = at;
        pressed = Held = true;
    }

    public void Move(Vector2 to) => Position = to;

    public void Up()
    {
        released = true;
        Held = false;
    }

    public void Key(Key key) => keys.Add(key);

    public void Read(DeviceFrame frame)
    {
        frame.Clear();
        frame.PointerPosition = Position;
        frame.PointerPressed = pressed;
        frame.PointerReleased = released;
        frame.PointerHeld = Held;
        frame.Keys.AddRange(keys);
        frame.Pad = Pad;
        pressed = released = false;
        keys.Clear();
    }
}
