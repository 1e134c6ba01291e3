using System.Numerics;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;
using Splitrun.Game.Scene;

/// <summary>What water and lava do to the mini they catch.</summary>
public static class HazardZones
{
    /// <summary>
    /// The mini caught by <paramref name="zone"/> touches nothing more and sinks with a splash; the zone is
    /// spent. The contact is reported as <paramref name="rule"/>.
    /// </summary>
    public static void Catch(Component zone, Collider mini, string rule)
    {
        mini.Enabled = false;
        var own = zone.GetComponent<Collider>();
        if (own is not null) own.Enabled = false;
        Sink(mini.Transform);
        CrowdRules.Sound(SoundNames.Splash);
        CrowdRules.Report(PlayerController.instance, rule, mini.SceneObject.Tag);
    }

    /// <summary>Puts the stickman down at height 0 where it is, takes it out of its group and plays "Water".</summary>
    private static void Sink(Transform stickman)
    {
        var p = stickman.Position;
        stickman.Position = new Vector3(p.X, 0, p.Z);
        stickman.SetParent(null);
        CrowdRules.Fire(stickman, AnimationTriggers.Water);
    }
}
