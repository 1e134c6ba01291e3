using System.Numerics;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;
using Splitrun.Game.Scene;

/// <summary>
/// The contact rules of a giant stickman: lava markers lock and unlock swipes, the lava surface and bowling
/// pins shrink the active group and cost a stickman, a loose mini is absorbed, spikes lose the level, the
/// finish wins it, and tutorial markers step the hints.
/// </summary>
public sealed class GiantStickman : Component
{
    public const float LavAmount = -0.2f;
    public const float PinAmountLevel0 = -0.3f;
    public const float PinAmount = -0.25f;
    public const float AbsorbAmount = 0.1f;

    public PlayerController pc = null!;

    /// <summary>The spawn point drawn by this giant's last absorption.</summary>
    public int rnd;

    protected override void OnStart() => pc = PlayerController.instance!;

    protected override void OnContact(Collider other)
    {
        pc ??= PlayerController.instance!;
        // A giant the lava surface took keeps its collider but no longer runs with the crowd.
        if (!CrowdRules.IsCrowdGiant(pc, Transform)) return;

        var tag = other.SceneObject.Tag;
        if (tag == ObstacleTags.LavStart)
        {
            pc.isLav = true;
            CrowdRules.Report(pc, "lava-lock", tag);
        }

        if (tag == ObstacleTags.LavEnd)
        {
            pc.isLav = false;
            CrowdRules.Report(pc, "lava-unlock", tag);
        }

        switch (tag)
        {
            case ObstacleTags.Lav:
                if (WinLoseController.instance!.isLose) return;
                Shrink(pc.stickmanLevel, LavAmount, puffs: false);
                CrowdRules.Sound(SoundNames.Hit);
                CrowdRules.Report(pc, "lava-surface", tag);
                break;
            case ObstacleTags.Labut:
                Haptic.MediumTaptic();
                int level = pc.stickmanLevel;
                Shrink(level, level == 0 ? PinAmountLevel0 : PinAmount, puffs: true);
                CrowdRules.Sound(SoundNames.Hit);
                CrowdRules.Report(pc, "pin", tag);
                break;
            case ObstacleTags.Mini:
                Haptic.MediumTaptic();
                if (pc.stickmanLevel is >= 0 and <= 3)
                {
                    var found = other.Transform.Position;
                    Absorb(other);
                    ScaleStep.Start(pc, AbsorbAmount, this);
                    CrowdRules.Sound(SoundNames.PickUp);
                    Coins.EarnAt(Coins.PickUpReward, found);
                }

                CrowdRules.Report(pc, "absorb", tag);
                break;
            case ObstacleTags.Spike:
                Spike(other);
                CrowdRules.Sound(SoundNames.Hit);
                CrowdRules.Report(pc, "spike", tag);
                break;
            default:
                CrowdRules.FinishOrTutorial(pc, other, tag);
                break;
        }
    }

    /// <summary>The lava surface and the pins: one stickman fewer and a scale step; the pins puff as well.</summary>
    private void Shrink(int level, float amount, bool puffs)
    {
        if (level is < 0 or > 3) return;
        // At level 0 the pin's puff comes before the removal; above it, after.
        if (puffs && level == 0) CrowdRules.PuffAtStepped(pc, level);
        CrowdRules.RemoveOne(pc);
        if (puffs && level != 0) CrowdRules.PuffAtStepped(pc, level);
        ScaleStep.Start(pc, amount, this);
    }

    /// <summary>The loose mini disappears and a new hidden mini joins the mini group at a spawn point.</summary>
    private void Absorb(Collider other)
    {
        CrowdRules.Puff(World, other.Transform.Position);
        var spawns = pc.MiniSpawnPos;
        rnd = World.Services.Random.Range(0, spawns.Count);
        var minis = pc.StickmanLevel4;
        var at = rnd < spawns.Count ? spawns[rnd].Position : minis.TransformPoint(CrowdRules.SparePlace(minis.ChildCount));
        var template = World.Resources.Load<Template>(CrowdRules.MiniPath)
            ?? throw new InvalidOperationException($"the template \"{CrowdRules.MiniPath}\" is not registered");
        var mini = World.Instantiate(template, at, Quaternion.Identity);
        if (rnd < spawns.Count) spawns.RemoveAt(rnd);
        mini.Transform.SetParent(minis);
        mini.SetActive(false);
        other.SceneObject.Destroy();
    }

    private void Spike(Collider other)
    {
        pc.canMove = false;
        var group = Transform.Parent!;
        for (int i = 0; i < group.ChildCount; i++) CrowdRules.Fire(group.GetChild(i), AnimationTriggers.Dead);
        WinLoseController.instance!.Lose();
        var collider = other.SceneObject.GetComponent<Collider>();
        if (collider is not null) collider.Enabled = false;
    }
}
