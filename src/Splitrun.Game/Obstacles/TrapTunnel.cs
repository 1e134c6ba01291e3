using System.Numerics;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;
using Splitrun.Game.Scene;

/// <summary>
/// A tunnel's trigger, on a child of the tunnel: the first giant to touch it costs the crowd one or two
/// stickmen and shrinks the active group, and the tunnel breaks into the broken-tunnel template.
/// </summary>
public sealed class TrapTunnel : Component
{
    public const float Amount = -0.2f;

    protected override void OnContact(Collider other)
    {
        if (!other.SceneObject.CompareTag(ObstacleTags.Giant)) return;
        Haptic.MediumTaptic();
        var crowd = PlayerController.instance!;
        int level = crowd.stickmanLevel;
        if (level is >= 0 and <= 3)
        {
            // Children 0 and 1 as they stand at the contact, child 0 first.
            if (level <= 1)
            {
                var minis = crowd.StickmanLevel4;
                var second = minis.ChildCount > 1 ? minis.GetChild(1) : null;
                CrowdRules.RemoveOne(crowd);
                second?.SceneObject.Destroy();
            }
            else
            {
                CrowdRules.RemoveOne(crowd);
            }

            CrowdRules.PuffAtStepped(crowd, level);
            ScaleStep.Start(crowd, Amount, null);
        }

        var tunnel = Transform.Parent!;
        var broken = World.Resources.Load<Template>(CrowdRules.FracturedPath);
        if (broken is not null) World.Instantiate(broken, tunnel.Position, Quaternion.Identity);
        tunnel.SceneObject.Destroy();
        CrowdRules.Sound(SoundNames.TunnelBreak);
        CrowdRules.Report(crowd, "tunnel", other.SceneObject.Tag);
    }
}
