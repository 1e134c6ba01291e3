using System.Numerics;
using BraskTemplate;
using Splitrun.Engine.Animation;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;
using Splitrun.Game.Crowd;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;

/// <summary>The steps the contact rules of giants, minis and traps share.</summary>
public static class CrowdRules
{
    public const string CloudPath = "particles/Cloud";
    public const string FirePath = "particles/Fire";
    public const string MiniPath = "StickmanMini";
    public const string FracturedPath = "TFractured";

    /// <summary>Whether <paramref name="stickman"/> still runs in one of the crowd's giant groups (a sunk giant does not).</summary>
    public static bool IsCrowdGiant(PlayerController? crowd, Transform stickman)
    {
        var parent = stickman.Parent;
        return crowd is not null && parent is not null
            && (parent == crowd.StickmanLevel1 || parent == crowd.StickmanLevel2
                || parent == crowd.StickmanLevel3 || parent == crowd.StickmanLevelSplit);
    }

    /// <summary>Whether <paramref name="stickman"/> is one of the crowd's minis, not a loose one on the path.</summary>
    public static bool IsCrowdMini(PlayerController? crowd, Transform stickman) =>
        crowd is not null && stickman.Parent is { } parent && parent == crowd.StickmanLevel4;

    /// <summary>
    /// Takes one stickman off the crowd: child 0 of the mini group is destroyed at the end of the frame, so
    /// several removals in one frame take the same stickman. An empty group has nothing to take.
    /// </summary>
    public static void RemoveOne(PlayerController crowd) => RemoveChild(crowd, 0);

    /// <summary>Destroys child <paramref name="index"/> of the mini group as it stands, if there is one.</summary>
    public static void RemoveChild(PlayerController crowd, int index)
    {
        var minis = crowd.StickmanLevel4;
        if (index < minis.ChildCount) minis.GetChild(index).SceneObject.Destroy();
    }

    /// <summary>The crowd size once this frame's removals have taken effect.</summary>
    public static int SizeAfterRemovals(PlayerController crowd)
    {
        var minis = crowd.StickmanLevel4;
        int n = 0;
        for (int i = 0; i < minis.ChildCount; i++)
        {
            if (!minis.GetChild(i).SceneObject.IsDestroyPending) n++;
        }

        return n;
    }

    /// <summary>One cloud puff at a world position: identity rotation, no parent; it removes itself.</summary>
    public static void Puff(World world, Vector3 position)
    {
        var cloud = world.Resources.Load<Template>(CloudPath);
        if (cloud is not null) world.Instantiate(cloud, position, Quaternion.Identity);
    }

    /// <summary>A puff at each stepped giant of the active group, in index order.</summary>
    public static void PuffAtStepped(PlayerController crowd, int level)
    {
        if (level is < 0 or > 3) return;
        var group = crowd.Group(level);
        int n = ScaleStep.SteppedCount(group, level);
        for (int k = 0; k < n; k++) Puff(crowd.World, group.GetChild(k).Position);
    }

    public static void Fire(Transform stickman, string trigger) => stickman.SceneObject.GetComponent<Animator>()?.SetTrigger(trigger);

    public static void FireAll(Transform group, string trigger)
    {
        for (int i = 0; i < group.ChildCount; i++) Fire(group.GetChild(i), trigger);
    }

    /// <summary>
    /// Where a new mini goes in the mini group's frame: the spawn point drawn, or, once the level's spawn
    /// points are used up, the next place in rows behind the group, so the crowd still gains the mini.
    /// </summary>
    public static Vector3 SpawnPlace(PlayerController crowd, int drawn, int newIndex)
    {
        var spawns = crowd.MiniSpawnPos;
        if (drawn < spawns.Count) return spawns[drawn].LocalPosition;
        return SparePlace(newIndex);
    }

    /// <summary>Place <paramref name="index"/> of the spare rows: seven across, 0.55 apart, row after row backwards.</summary>
    public static Vector3 SparePlace(int index)
    {
        const int Columns = 7;
        const float Spacing = 0.55f;
        int row = index / Columns;
        int column = index % Columns;
        return new Vector3((column - (Columns - 1) / 2f) * Spacing, 0, -(row + 1) * Spacing - 3f);
    }

    /// <summary>The finish, touched by a giant or a mini through <paramref name="other"/>.</summary>
    private static void Finish(PlayerController crowd, Collider other)
    {
        var box = other.SceneObject.GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = false;
        WinLoseController.instance!.Win();
        crowd.isFanEnd = false;
        crowd.isLav = true;
        crowd.HasFinished = true;
        FireAll(crowd.Group(crowd.stickmanLevel), AnimationTriggers.Win);
    }

    /// <summary>The rules giants and minis share: the finish wins the level, a tutorial marker steps the hints.</summary>
    public static void FinishOrTutorial(PlayerController crowd, Collider other, string tag)
    {
        switch (tag)
        {
            case ObstacleTags.Finish:
                Finish(crowd, other);
                Report(crowd, "finish", tag);
                break;
            case ObstacleTags.Tuto1:
            case ObstacleTags.Tuto2:
            case ObstacleTags.Tuto3:
            case ObstacleTags.Tuto4:
                TutorialHints.Step(tag);
                Report(crowd, "tutorial", tag);
                break;
        }
    }

    /// <summary>Plays a sound of the sound table, when the scene has its sound manager.</summary>
    public static void Sound(string name)
    {
        if (SoundManager.instance is { IsLive: true } sounds) sounds.Play(name);
    }

    /// <summary>Reports a contact rule to the play recorder, with the formation and crowd size it leaves.</summary>
    public static void Report(PlayerController? crowd, string rule, string tag)
    {
        if (crowd is null || !crowd.IsLive) return;
        crowd.GetComponent<CrowdHarm>()?.Note(rule);
        PlayReporter.Contact(crowd.World, rule, tag, crowd.stickmanLevel, SizeAfterRemovals(crowd));
    }
}
