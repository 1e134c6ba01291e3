namespace Splitrun.Game.Input;

/// <summary>Which way a swipe drags the play area: left splits the crowd, right merges it.</summary>
public enum SwipeDirection
{
    Left,
    Right,
    Up,
    Down,
}
