using System.Numerics;
using Splitrun.Engine.Input;

namespace Splitrun.Game.Tests;

/// <summary>
/// The devices a <see cref="Scenario"/> plays: a mouse or finger that stays where it was put (canvas units, as a host converts them),
/// keys that went down since the last read and the pad as it is held, as a host's devices report them.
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

    public void Key(Key key) => seen.Key(key);

    public void Read(DeviceFrame frame) => seen.Read(frame);
}
