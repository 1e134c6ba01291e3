using Splitrun.Engine.Scene;

namespace Splitrun.Game.Crowd;

/// <summary>What last cost the crowd a stickman, so that the fail view can say what caught it.</summary>
public sealed class CrowdHarm : Component
{
    /// <summary>The contact rule that last hurt the crowd, or none yet this level.</summary>
    public string? LastRule { get; private set; }

    /// <summary>Keeps <paramref name="rule"/> when it is one that costs stickmen; the others (joins, locks, the finish) leave it.</summary>
    public void Note(string rule)
    {
        if (FailReasons.Hurts(rule)) LastRule = rule;
    }
}
