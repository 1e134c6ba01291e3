using Splitrun.Engine.Scene;

namespace BraskTemplate;

/// <summary>The shared <c>instance</c> registration rule of every manager, written once.</summary>
public static class Singleton
{
    /// <summary>
    /// Registers <paramref name="candidate"/> unless a live instance is already registered. A destroyed
    /// or removed instance counts as none, and so does one of another world (an earlier session run in
    /// the same process). A long-lived candidate that loses removes its own component at once, and only
    /// that; a long-lived winner is kept across scene loads. A per-scene loser is left alone.
    /// </summary>
    /// <returns>True when the candidate is now the registered instance.</returns>
    public static bool TryRegister<T>(ref T? instance, T candidate, bool longLived) where T : Component
    {
        if (instance is not null && instance != candidate && instance.IsLive && instance.World == candidate.World)
        {
            if (longLived) candidate.Remove();
            return false;
        }

        instance = candidate;
        if (longLived) candidate.SceneObject.KeepAcrossLoads();
        return true;
    }
}
