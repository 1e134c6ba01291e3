namespace Splitrun.Engine.Input;

/// <summary>A key the game acts on: the host turns its device's key codes into these once, at the edge.</summary>
public enum Key
{
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    S,
    Enter,
    Space,
    Escape,
    R,
    Q,
    F11,
    F12,
}
