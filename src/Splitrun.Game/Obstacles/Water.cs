using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;

/// <summary>A water zone: the first mini to enter it sinks out of the crowd, and the zone is spent.</summary>
public sealed class Water : Component
{
    protected override void OnContact(Collider other)
    {
        if (!other.SceneObject.CompareTag(ObstacleTags.Mini)) return;
        Haptic.LightTaptic();
        HazardZones.Catch(this, other, "water");
    }
}
