using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;
using Splitrun.Game.Scene;

/// <summary>The lava surface: it takes every giant that touches it once the giant has shrunk to 0.7 or less.</summary>
public sealed class Lav : Component
{
    public const float SinkHeight = 0.7f;

    protected override void OnContact(Collider other)
    {
        if (!other.SceneObject.CompareTag(ObstacleTags.Giant)) return;
        var stickman = other.Transform;
        if (stickman.LocalScale.Y > SinkHeight || WinLoseController.instance!.isLose) return;
        // Detached first, then put down: the giant sinks where it stands, out of its group.
        var crowd = PlayerController.instance;
        stickman.SetParent(null);
        var p = stickman.Position;
        stickman.Position = new System.Numerics.Vector3(p.X, 0, p.Z);
        CrowdRules.Fire(stickman, AnimationTriggers.Water);
        CrowdRules.Sound(SoundNames.Splash);
        CrowdRules.Report(crowd, "lava-sink", other.SceneObject.Tag);
    }
}
