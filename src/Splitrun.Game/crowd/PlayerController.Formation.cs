using Splitrun.Engine;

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

    private static Tween Tint(Transform stickman, Color colour, float duration) =>
        FigureMaterial(stickman).TweenColor(colour, duration);

    /// <summary>The stickman's own copy of its figure's first material (the figure is its second child).</summary>
    public static Material FigureMaterial(Transform stickman) =>
        stickman.GetChild(1).SceneObject.GetComponent<SkinnedMeshRenderer>()!.Materials[0];

    /// <summary>Formation 0 at once, whatever was shown: used when the run starts after a swipe on the start screen.</summary>
    private void ShowFirstFormationAtOnce()
    {
        BraskTemplate.CameraManager.instance!.direction.Y = 1.4f;
        StickmanLevel2.SceneObject.SetActive(false);
        StickmanLevel3.SceneObject.SetActive(false);
        StickmanLevelSplit.SceneObject.SetActive(false);
        for (int i = 0; i < StickmanLevel4.ChildCount; i++) StickmanLevel4.GetChild(i).SceneObject.SetActive(false);
        StickmanLevel1.SceneObject.SetActive(true);
        for (int i = 0; i < StickmanLevel1.ChildCount; i++)
        {
            var giant = StickmanLevel1.GetChild(i);
            giant.LocalScale = new System.Numerics.Vector3(CrowdSize * MergeFactor[0]);
            FigureMaterial(giant).Color = MergeColour;
        }
    }
}
