using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;
using Splitrun.Game.Scene;

public sealed partial class PlayerController
{
    /// <summary>Deep orange: the colour the stickmen flush to while they split.</summary>
    public static readonly Color SplitTint = new(1f, 0.42f, 0f, 1f);

    private const float ResizeDuration = 0.2f;
    private const float SquashDuration = 0.05f;

    // Per level entered (index 1 to 4): the sizing factor of the new group, how far the old stickmen
    // stretch sideways, and each old stickman's tint and stretch durations.
    private static readonly float[] SplitFactor = [0, 0.21f, 0.17f, 0.135f, 0];
    private static readonly float[] StretchAmount = [0, 1.5f, 1.4f, 1.3f, 0.8f];

    private static readonly float[][] TintDurations =
    [
        [],
        [0.3f],
        [0.3f, 0.3f],
        [0.3f, 0.3f, 0.3f, 0.3f],
        [0.3f, 0.3f, 0.25f, 0.3f, 0.25f, 0.3f],
    ];

    private static readonly float[][] StretchDurations =
    [
        [],
        [0.3f],
        [0.3f, 0.3f],
        [0.3f, 0.3f, 0.3f, 0.3f],
        [0.3f, 0.35f, 0.35f, 0.35f, 0.35f, 0.35f],
    ];

    // The split under way: the level it enters, the group it leaves and the stickmen of that group it animates.
    private readonly Transform[] splitting = new Transform[6];
    private Transform? splitOld;
    private int splitLevel;
    private Action[] stretchDone = [];
    private Action[] squashDone = [];

    /// <summary>
    /// Splits the shown formation into the next one. The caller has already raised <see cref="stickmanLevel"/>;
    /// the switching of groups happens later, in the completion steps of the tweens started here.
    /// </summary>
    public void LevelDown()
    {
        int level = stickmanLevel;
        if (level >= 5)
        {
            stickmanLevel = 4;
            return;
        }

        if (level < 1) return;
        SettleFormation();
        CrowdRules.Sound(SoundNames.Split);

        if (level == 2) CameraManager.instance!.direction.Y = 1.1f;

        if (level <= 3)
        {
            var next = Group(level);
            float f = SplitFactor[level];
            for (int i = 0; i < next.ChildCount; i++)
            {
                Track(next.GetChild(i).TweenScale(CrowdSize * f, ResizeDuration).SetEase(Ease.Linear));
            }
        }

        var old = Group(level - 1);
        var tints = TintDurations[level];
        var stretches = StretchDurations[level];
        splitOld = old;
        splitLevel = level;
        // A giant that sank in lava has left its group: animate the giants still there.
        int animated = Math.Min(tints.Length, old.ChildCount);
        for (int k = 0; k < animated; k++)
        {
            var stickman = old.GetChild(k);
            splitting[k] = stickman;
            Track(Tint(stickman, SplitTint, tints[k]));
            float x = stickman.LocalScale.X;
            Track(stickman.TweenScaleX(x + StretchAmount[level], stretches[k]).OnComplete(stretchDone[k]));
        }
    }

    private void StretchDone(int k)
    {
        Track(splitting[k].TweenScaleX(0, SquashDuration).OnComplete(squashDone[k]));
        if (k != 0) return;
        switch (splitLevel)
        {
            case 1:
                StickmanLevel2.SceneObject.SetActive(true);
                break;
            case 2:
                StickmanLevel3.SceneObject.SetActive(true);
                break;
            case 4:
                for (int i = 0; i < StickmanLevel4.ChildCount; i++)
                {
                    var mini = StickmanLevel4.GetChild(i);
                    mini.SceneObject.SetActive(true);
                    FireTrigger(mini, AnimationTriggers.Run);
                }

                break;
        }
    }

    private void SquashDone(int k)
    {
        splitOld!.SceneObject.SetActive(false);
        if (k == 0 && splitLevel == 3) StickmanLevelSplit.SceneObject.SetActive(true);
    }

    private void CreateCompletionSteps()
    {
        // Made once, so a split allocates no delegates.
        stretchDone = new Action[splitting.Length];
        squashDone = new Action[splitting.Length];
        for (int k = 0; k < splitting.Length; k++)
        {
            int index = k;
            stretchDone[k] = () => StretchDone(index);
            squashDone[k] = () => SquashDone(index);
        }
    }
}
