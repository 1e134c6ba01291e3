using Splitrun.Engine;
using Splitrun.Game;

/// <summary>A water zone: the first mini to enter it sinks out of the crowd, and the zone is spent.</summary>
public sealed class Water : Component
{
    protected override void OnContact(Collider other)
    {
        if (!other.SceneObject.CompareTag(ObstacleTags.Mini)) return;
        Haptic.LightTaptic();
        other.Enabled = false;
        var own = GetComponent<Collider>();
        if (own is not null) own.Enabled = false;
        var crowd = PlayerController.instance;
        HazardZones.Sink(other.Transform);
        CrowdRules.Sound(SoundNames.Splash);
        CrowdRules.Report(crowd, "water", other.SceneObject.Tag);
    }
}
