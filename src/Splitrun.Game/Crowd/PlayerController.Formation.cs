using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;
using Splitrun.Engine.UI;

public sealed partial class PlayerController
{
    // The tweens of the formation change under way; a new change completes them first.
    private readonly List<Tween> formationTweens = new(32);

    /// <summary>
    /// Brings the formation change under way to its end at once: every pending tween jumps to its final
    /// value and runs its completion step (a stretch that completes starts its squash, which is completed in
    /// turn). Afterwards exactly the group of the level that change entered is shown, sized and tinted as
    /// the change leaves it, so the next change starts from a settled formation.
    /// </summary>
    public void SettleFormation()
    {
        for (int i = 0; i < formationTweens.Count; i++) formationTweens[i].Complete();
        formationTweens.Clear();
        splitOld = null;
        Array.Clear(splitting);
    }

    /// <summary>Whether a split or merge is still animating.</summary>
    public bool IsChangingFormation
    {
        get
        {
            for (int i = 0; i < formationTweens.Count; i++)
            {
                if (formationTweens[i].IsActive) return true;
            }

            return false;
        }
    }

    private void Track(Tween tween) => formationTweens.Add(tween);

    private static Tween Tint(Transform stickman, Color colour, float duration) => FigureMaterial(stickman).TweenColor(colour, duration);

    /// <summary>The stickman's own copy of its figure's first material (the figure is its second child).</summary>
    public static Material FigureMaterial(Transform stickman) =>
        stickman.GetChild(1).SceneObject.GetComponent<SkinnedMeshRenderer>()!.Materials[0];

    /// <summary>
    /// Formation 0 at once, whatever was shown: used when the run starts after swipes on the start screen.
    /// Every group of giants is left as merging back down to level 0 would leave it (its own size and colour),
    /// so later splits show them as they would in any run.
    /// </summary>
    private void ShowFirstFormationAtOnce()
    {
        BraskTemplate.CameraManager.instance!.direction.Y = 1.4f;
        for (int i = 0; i < StickmanLevel4.ChildCount; i++) StickmanLevel4.GetChild(i).SceneObject.SetActive(false);
        for (int level = 0; level <= 3; level++)
        {
            var group = Group(level);
            group.SceneObject.SetActive(level == 0);
            for (int i = 0; i < group.ChildCount; i++)
            {
                var giant = group.GetChild(i);
                giant.LocalScale = new System.Numerics.Vector3(CrowdSize * MergeFactor[level]);
                FigureMaterial(giant).Color = MergeColour;
            }
        }
    }

    /// <summary>Whether a group shows: its object is active in the scene and at least one of its stickmen is active.</summary>
    public static bool IsShown(Transform group)
    {
        if (!group.SceneObject.ActiveInHierarchy) return false;
        for (int i = 0; i < group.ChildCount; i++)
        {
            if (group.GetChild(i).SceneObject.ActiveSelf) return true;
        }

        return false;
    }

    /// <summary>The names of the groups that show, in formation order; for tools and tests.</summary>
    public List<string> ShownGroupNames()
    {
        var names = new List<string>();
        for (int level = 0; level <= 4; level++)
        {
            var group = Group(level);
            if (IsShown(group)) names.Add(group.SceneObject.Name);
        }

        return names;
    }
}
