/*
 * Checks the way back from a split, with the helpers of SplitTimelineTests at 100 frames a second.
 * The merging tests split with GoTo, which lets the change settle, then swipe right and step to
 * the merge's end. A merged stickman measures the crowd size at the swipe times its formation's
 * factor, so minis added or removed beforehand show in the result.
 */
using Splitrun.Engine.Animation;
using Splitrun.Game.Scene;
using static Splitrun.Game.Tests.Crowd.SplitTimelineTests;
using Splitrun.Game.Input;

namespace Splitrun.Game.Tests.Crowd;

/// <summary>Merges swap the groups at once; the shown stickmen unfold and recolour within 0.2 s.</summary>
public class MergeTimelineTests
{
    [Theory]
    [InlineData(0, 0.284f)]
    [InlineData(1, 0.21f)]
    [InlineData(2, 0.17f)]
    [InlineData(3, 0.135f)]
    public void MergeSwapsGroupsInTheSwipeFrameAndSettlesIn02Seconds(int level, float factor)
    {
        using var s = Started(10);
        GoTo(s, level + 1);
        // Splitting to level 1 leaves the camera at 1.4, so it is lowered by hand: only then does
        // the rise on merging into level 0 show, while the other merges must leave 1.1 alone.
        s.Camera.direction.Y = 1.1f;
        var next = Group(s, level);
        var first = next.GetChild(0);
        Assert.Equal(0f, first.LocalScale.X); // left flat by the split that hid it
        Assert.Equal(PlayerController.SplitTint, Tint(first));

        s.QuickSwipe(SwipeDirection.Right);
        Assert.Equal(level, s.Crowd.stickmanLevel);
        Assert.Equal(new[] { next.SceneObject.Name }, s.Crowd.ShownGroupNames());
        Assert.Equal(level == 0 ? 1.4f : 1.1f, s.Camera.direction.Y);
        if (level == 3)
        {
            // The mini group's own object stays active though the shown names leave it out: it is
            // hidden mini by mini.
            var minis = s.Crowd.StickmanLevel4;
            Assert.True(minis.SceneObject.ActiveSelf);
            for (int i = 0; i < minis.ChildCount; i++) Assert.False(minis.GetChild(i).SceneObject.ActiveSelf);
        }

        // After 14 frames, 0.14 s, the recolouring is still under way; the next frame ends it,
        // while the unfolding needs 0.05 s more.
        s.Frames(14);
        Assert.NotEqual(PlayerController.MergeColour, Tint(first));
        s.Frame(); // 0.15 s
        for (int i = 0; i < next.ChildCount; i++) Assert.Equal(PlayerController.MergeColour, Tint(next.GetChild(i)));
        Assert.True(first.LocalScale.X < 10 * factor);
        s.Frames(5); // 0.2 s
        for (int i = 0; i < next.ChildCount; i++) AssertUniform(10 * factor, next.GetChild(i).LocalScale);
        // Only the giant of the first formation is told to run; the others run as soon as they show.
        Assert.Equal(level == 0 ? "Run" : null, first.SceneObject.GetComponent<Animator>()!.LastTrigger);
    }

    [Fact]
    public void MergeSizesFromTheCrowdSizeAtTheMomentOfTheMerge()
    {
        using var s = Started(10);
        GoTo(s, 2);
        var minis = s.Crowd.StickmanLevel4;
        minis.GetChild(0).SceneObject.Destroy();
        minis.GetChild(1).SceneObject.Destroy();
        s.Frame();
        Assert.Equal(8, s.Crowd.CrowdSize);

        s.QuickSwipe(SwipeDirection.Right);
        s.Step(0.3);
        // Eight minis are left, so the size is 8 * 0.21 = 1.68 and not the 2.1 of the ten at the
        // start.
        AssertUniform(1.68f, s.Crowd.StickmanLevel2.GetChild(0).LocalScale);
        AssertUniform(1.68f, s.Crowd.StickmanLevel2.GetChild(1).LocalScale);
    }

    [Fact]
    public void MergeFromMinisHidesEveryMiniThePickedUpOnesIncluded()
    {
        using var s = Started(10);
        GoTo(s, 4);
        // The eleventh mini joins after the split, so it was not there when the split showed the
        // others; it counts in the size below, 11 * 0.135 = 1.485.
        var picked = CrowdTemplate.BuildMini(s.World, s.Crowd.StickmanLevel4);
        Assert.True(picked.ActiveSelf);

        s.QuickSwipe(SwipeDirection.Right);
        Assert.False(picked.ActiveSelf);
        s.Step(0.3);
        for (int i = 0; i < 6; i++) AssertUniform(11 * 0.135f, s.Crowd.StickmanLevelSplit.GetChild(i).LocalScale);
    }

    [Fact]
    public void RightSwipeAtTheFirstFormationChangesNothing()
    {
        using var s = Started(10);
        var giant = s.Crowd.StickmanLevel1.GetChild(0);
        var scale = giant.LocalScale;
        s.QuickSwipe(SwipeDirection.Right);
        Assert.Equal(0, s.Crowd.stickmanLevel);
        Assert.False(s.Crowd.IsChangingFormation);
        // Compared exactly: even a merge onto the same level would resize the giant.
        Assert.Equal(scale, giant.LocalScale);
        Assert.Equal(new[] { "StickmanLevel1" }, s.Crowd.ShownGroupNames());
    }
}
