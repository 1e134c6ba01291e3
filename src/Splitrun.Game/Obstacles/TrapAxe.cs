using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;
using Splitrun.Game.Scene;

/// <summary>An axe: every giant that touches it puffs and shrinks the active group; the axe stays.</summary>
public sealed class TrapAxe : Component
{
    public const float Amount = -0.25f;

    protected override void OnContact(Collider other)
    {
        if (!other.SceneObject.CompareTag(ObstacleTags.Giant)) return;
        Haptic.MediumTaptic();
        CrowdRules.Sound(SoundNames.Hit);
        var crowd = PlayerController.instance!;
        int level = crowd.stickmanLevel;
        if (level is >= 0 and <= 3)
        {
            CrowdRules.PuffAtStepped(crowd, level);
            ScaleStep.Start(crowd, Amount, null);
        }

        CrowdRules.Report(crowd, "axe", other.SceneObject.Tag);
    }
}
