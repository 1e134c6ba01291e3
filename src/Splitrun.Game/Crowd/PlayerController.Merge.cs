using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;
using Splitrun.Game.Scene;

public sealed partial class PlayerController
{
    /// <summary>The stickmen's own colour, which a merge brings them back to.</summary>
    public static readonly Color MergeColour = new(1f, 0.6333333f, 0f, 1f);

    private const float MergeColourDuration = 0.15f;

    // Per level entered (0 to 3): the sizing factor of the shown group.
    private static readonly float[] MergeFactor = [0.284f, 0.21f, 0.17f, 0.135f];

    /// <summary>
    /// Merges the shown formation into the previous one. The caller has already lowered
    /// <see cref="stickmanLevel"/>; the groups swap at once and only the resize and colour tweens run on.
    /// </summary>
    public void LevelUp()
    {
        int level = stickmanLevel;
        if (level < 0 || level > 3) return;
        SettleFormation();
        CrowdRules.Sound(SoundNames.Merge);

        if (level == 0) CameraManager.instance!.direction.Y = 1.4f;

        if (level == 3)
        {
            for (int i = 0; i < StickmanLevel4.ChildCount; i++) StickmanLevel4.GetChild(i).SceneObject.SetActive(false);
        }
        else
        {
            Group(level + 1).SceneObject.SetActive(false);
        }

        var shown = Group(level);
        shown.SceneObject.SetActive(true);
        float f = MergeFactor[level];
        for (int i = 0; i < shown.ChildCount; i++)
        {
            var stickman = shown.GetChild(i);
            Track(stickman.TweenScale(CrowdSize * f, ResizeDuration).SetEase(Ease.Linear));
            if (level == 0) FireTrigger(stickman, AnimationTriggers.Run);
            Track(Tint(stickman, MergeColour, MergeColourDuration));
        }
    }
}
