using System.Numerics;
using Splitrun.Engine.Input;

namespace Splitrun.Game.Tests;

/// <summary>
/// The devices a <see cref="Scenario"/> plays: a mouse or finger that stays where it was put (canvas units, as a host converts them),
/// the presses, releases and keys since the last read, the pad as it is held and the window's focus, as a host's devices report them.
/// </summary>
public sealed class PlayerHands : IInputDevice
{
    private readonly PolledInput seen = new();

    public Vector2 Position => seen.Position;
    public bool Held => seen.Held;

    /// <summary>The pad as it is held now; it stays so until changed.</summary>
    public GamepadState Pad
    {
        get => seen.Pad;
        set => seen.Pad = value;
    }

    /// <summary>Whether the window has the focus; it stays so until changed.</summary>
    public bool Focused
    {
        get => seen.Focused;
        set => seen.Focused = value;
    }

    public void Down(Vector2 at)
    {
        seen.Position = at;
        seen.Held = true;
        seen.Press();
    }

    public void Move(Vector2 to) => seen.Position = to;

    public void Up()
    {
        seen.Release();
        seen.Held = false;
    }

    /// <summary>A press at <paramref name="at"/> and its release, both before the next read.</summary>
    public void Click(Vector2 at)
    {
        Down(at);
        Up();
    }

    public void Key(Key key) => seen.Key(key);

    /// <summary>Keys that go down one after another before the next read.</summary>
    public void Keys(params Key[] keys)
    {
        foreach (var key in keys) seen.Key(key);
    }

    public void Read(DeviceFrame frame) => seen.Read(frame);
}
