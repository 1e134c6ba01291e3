using Splitrun.Engine.Services;

namespace Splitrun.Game.Sim;

/// <summary>A contact rule that was applied: which, the tag it answered, the formation level and crowd size it left.</summary>
public sealed record ContactEvent(double T, string Rule, string Tag, int Formation, int CrowdSize) : PlayEvent(T, ContactType);
