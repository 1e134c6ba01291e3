using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;

/// <summary>A lava zone: the first mini to enter it burns and sinks out of the crowd, and the zone is spent.</summary>
public sealed class Lava : Component
{
    protected override void OnContact(Collider other)
    {
        if (!other.SceneObject.CompareTag(ObstacleTags.Mini)) return;
        Haptic.LightTaptic();
        var stickman = other.Transform;
        var fire = World.Resources.Load<Template>(CrowdRules.FirePath);
        if (fire is not null) World.Instantiate(fire, stickman.Position, System.Numerics.Quaternion.Identity).Transform.SetParent(stickman);
        HazardZones.Catch(this, other, "lava");
    }
}
