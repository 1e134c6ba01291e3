using System.Numerics;
using Splitrun.Engine;

/// <summary>What water and lava do to the mini they catch.</summary>
public static class HazardZones
{
    /// <summary>Puts the stickman down at height 0 where it is, takes it out of its group and plays "Water".</summary>
    public static void Sink(Transform stickman)
    {
        var p = stickman.Position;
        stickman.Position = new Vector3(p.X, 0, p.Z);
        stickman.SetParent(null);
        CrowdRules.Fire(stickman, "Water");
    }
}
