using Splitrun.Engine.Services;
using Splitrun.Game.Input;

namespace Splitrun.Game.Sim;

/// <summary>
/// A swipe the game took: its direction, the formation level before and after it, and the pointer whose drag
/// made it, so that a recording can tell a finger's from a key's (keys, the pad and scripts drag with one of their own).
/// </summary>
public sealed record SwipeEvent(double T, SwipeDirection Direction, int Before, int After, int Pointer) : PlayEvent(T, SwipeType);
