using System.Collections;
using System.Numerics;
using BraskTemplate;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;
using Splitrun.Game.Scene;

/// <summary>
/// The contact rules of one of the crowd's mini stickmen: a roller kills it, a loose mini is picked up, a fan
/// lifts the whole crowd, the finish wins the level, and tutorial markers step the hints.
/// </summary>
/// <remarks>
/// Loose minis on the path carry this component too, so that they act as crowd minis once picked up; until
/// then their own rules stay quiet, or a loose mini touched by the crowd would pick up the crowd's mini.
/// </remarks>
public sealed class MiniStickman : Component
{
    public const float PickUpDuration = 0.35f;

    private int rnd;

    protected override void OnContact(Collider other)
    {
        var crowd = PlayerController.instance;
        if (!CrowdRules.IsCrowdMini(crowd, Transform)) return;

        var tag = other.SceneObject.Tag;
        switch (tag)
        {
            case ObstacleTags.Roller:
                Haptic.LightTaptic();
                SceneObject.Destroy();
                CrowdRules.Puff(World, Transform.Position);
                CrowdRules.Sound(SoundNames.Hit);
                CrowdRules.Report(crowd, "roller", tag);
                break;
            case ObstacleTags.Mini:
                var found = other.Transform.Position;
                PickUp(crowd!, other);
                CrowdRules.Sound(SoundNames.PickUp);
                Coins.EarnAt(Coins.PickUpReward, found);
                CrowdRules.Report(crowd, "pick-up", tag);
                break;
            case ObstacleTags.Fan:
                // The rows of a deep crowd reach the fan over more than a flight's time: the first contact
                // starts the crowd's one flight, and the rest would only lift it again after it lands.
                if (crowd!.IsFanSequenceRunning) break;
                crowd.StartFanSequence(DelayFanEnd());
                CrowdRules.Report(crowd, "fan", tag);
                break;
            default:
                CrowdRules.FinishOrTutorial(crowd!, other, tag);
                break;
        }
    }

    private void PickUp(PlayerController crowd, Collider other)
    {
        var loose = other.Transform;
        var box = other.SceneObject.GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = false;
        Haptic.MediumTaptic();
        CrowdRules.Fire(loose, AnimationTriggers.Run);
        var spawns = crowd.MiniSpawnPos;
        rnd = World.Services.Random.Range(0, spawns.Count);
        var minis = crowd.StickmanLevel4;
        var place = CrowdRules.SpawnPlace(crowd, rnd, minis.ChildCount);
        loose.SetParent(minis);
        loose.TweenLocalMove(place, PickUpDuration)
            .SetEase(Ease.Linear)
            .OnUpdate(() => loose.TweenRotate(Vector3.Zero, PickUpDuration).SetEase(Ease.Linear))
            .OnComplete(() =>
            {
                if (box is not null) box.Enabled = true;
            });
        if (rnd < spawns.Count) spawns.RemoveAt(rnd);
    }

    /// <summary>
    /// The fan sequence: swipes locked at once, the flight after 1.35 s, the free run 0.73 s later. It runs on
    /// the crowd, not on this mini, so a mini lost on the way does not leave the crowd in the air; a level
    /// won or lost meanwhile ends it.
    /// </summary>
    private IEnumerator DelayFanEnd()
    {
        PlayerController.instance!.isLav = true;
        yield return Wait.ForSeconds(FanFlight.Delay);

        var crowd = PlayerController.instance!;
        // A level won or lost on the path before the lift ends there: no flight follows.
        if (LevelOver(crowd)) yield break;
        CrowdRules.Sound(SoundNames.Fan);
        CrowdRules.FireAll(crowd.StickmanLevel4, AnimationTriggers.Fly);
        crowd.canMove = false;
        crowd.isFan = true;
        CameraManager.instance!.target = crowd.Transform;
        yield return Wait.ForSeconds(FanFlight.Duration);

        crowd = PlayerController.instance!;
        crowd.isFan = false;
        // A level ended in the air keeps the crowd where the flight ends and swipes locked.
        if (LevelOver(crowd)) yield break;
        crowd.isFanEnd = true;
        CrowdRules.FireAll(crowd.StickmanLevel4, AnimationTriggers.RunTwo);
        crowd.isLav = false;
    }

    private static bool LevelOver(PlayerController crowd) => crowd.HasFinished || WinLoseController.instance!.isLose;
}
