using Splitrun.Engine.Scene;

namespace BraskTemplate;

/// <summary>Fired once when a level ends: true for success, false for failure.</summary>
public sealed class EndGameEvent : GameEvent<bool>
{
}
