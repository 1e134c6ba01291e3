/*
 * Checks the split timelines and holds the helpers that the other formation tests share. Started
 * gives a running crowd, GoTo brings it to a formation level and lets it settle, and the remaining
 * helpers read a group's visibility, a stickman's tint and its scale. A timeline test swipes left,
 * then steps to the frame before and the frame of each change: the next group is resized while
 * hidden, the old one stretches and takes its tint, then it is squashed flat and hidden. A change
 * to a duration in the crowd's code shifts these frame counts.
 */
using System.Numerics;
using Splitrun.Engine.Animation;
using Splitrun.Engine.Scene;
using Splitrun.Game.Scene;
using Splitrun.Game.Input;

namespace Splitrun.Game.Tests.Crowd;

/// <summary>The split timelines, frame by frame at 100 frames a second, on the real crowd of the main scene.</summary>
public class SplitTimelineTests
{
    private const float Dt = 0.01f;

    /// <summary>
    /// The caller disposes the scenario. One frame runs before the press and one after it, so the
    /// crowd is already running on return.
    /// </summary>
    internal static Scenario Started(int minis, float dt = Dt)
    {
        var s = Scenario.WithLevel(Scenario.LevelText(startMinis: minis), dt);
        s.Frame();
        s.Press(ScreenButton.Start);
        s.Frame();
        return s;
    }

    /// <summary>Splits (or merges) to <paramref name="level"/>, letting every change settle.</summary>
    internal static void GoTo(Scenario s, int level)
    {
        // The level must lie between 0 and 4: beyond either end a swipe changes nothing, and the
        // loop would not finish.
        while (s.Crowd.stickmanLevel != level)
        {
            s.QuickSwipe(s.Crowd.stickmanLevel < level ? SwipeDirection.Left : SwipeDirection.Right);
            // Longer than the longest timeline checked here, the 0.4 s of the split into minis.
            s.Step(0.5);
        }
    }

    internal static Transform Group(Scenario s, int level) => s.Crowd.Group(level);

    internal static bool Shown(Transform group) => PlayerController.IsShown(group);

    /// <summary>
    /// The tint is the colour of the figure's material, which splits set to SplitTint and merges to
    /// MergeColour.
    /// </summary>
    internal static Color Tint(Transform stickman) => PlayerController.FigureMaterial(stickman).Color;

    internal static void AssertUniform(float expected, Vector3 scale)
    {
        Assert.Equal(expected, scale.X, 4);
        Assert.Equal(expected, scale.Y, 4);
        Assert.Equal(expected, scale.Z, 4);
    }

    [Theory]
    [InlineData(1, 10, 0.21f, 1.5f)]
    [InlineData(2, 10, 0.17f, 1.4f)]
    [InlineData(3, 20, 0.135f, 1.3f)]
    public void GiantSplitResizesHiddenThenSwapsGroups(int level, int minis, float factor, float stretch)
    {
        using var s = Started(minis);
        GoTo(s, level - 1);
        var old = Group(s, level - 1);
        var next = Group(s, level);
        var giant = old.GetChild(0);
        // Taken before the swipe, since the stretch adds to the width the giant has now: at level
        // 2 with ten minis 2.1 + 1.4 = 3.5.
        var before = giant.LocalScale;

        s.QuickSwipe(SwipeDirection.Left);
        Assert.Equal(level, s.Crowd.stickmanLevel);
        // The split into level 1 leaves the camera at 1.4; from level 2 on it goes down to 1.1.
        Assert.Equal(level >= 2 ? 1.1f : 1.4f, s.Camera.direction.Y);

        s.Frames(19);
        Assert.False(Shown(next));
        s.Frame(); // 0.2 s: the resize is over, the group still hidden
        Assert.False(Shown(next));
        // The size is crowd size times factor, for example 20 * 0.135 = 2.7 at level 3. It is
        // reached while the group is hidden, so the player does not see it grow.
        for (int i = 0; i < next.ChildCount; i++) AssertUniform(minis * factor, next.GetChild(i).LocalScale);

        s.Frames(9);
        Assert.True(giant.LocalScale.X < before.X + stretch);
        Assert.False(Shown(next));
        s.Frame(); // 0.3 s: stretched and tinted; the squash starts
        Assert.Equal(before.X + stretch, giant.LocalScale.X, 4);
        for (int k = 0; k < old.ChildCount; k++) Assert.Equal(PlayerController.SplitTint, Tint(old.GetChild(k)));
        // At levels 1 and 2 both groups are visible during the 0.05 s of the squash.
        Assert.Equal(level != 3, Shown(next));
        Assert.True(Shown(old));

        s.Frames(4);
        Assert.True(Shown(old));
        s.Frame(); // 0.35 s: squashed flat and hidden
        Assert.False(Shown(old));
        Assert.True(Shown(next));
        Assert.Equal(new[] { next.SceneObject.Name }, s.Crowd.ShownGroupNames());
        for (int k = 0; k < old.ChildCount; k++)
        {
            var scale = old.GetChild(k).LocalScale;
            // Only the width goes to zero; height and depth end where they were before the split.
            Assert.Equal(0f, scale.X);
            Assert.Equal(before.Y, scale.Y, 4);
            Assert.Equal(before.Z, scale.Z, 4);
        }

        // At level 3 the two groups swap in the same instant: the new one appears at 0.35 s, sized.
        for (int i = 0; i < next.ChildCount; i++) AssertUniform(minis * factor, next.GetChild(i).LocalScale);
    }

    [Fact]
    public void SplitIntoMinisShowsEveryMiniRunningAt03AndHidesTheSixAt035()
    {
        using var s = Started(10);
        GoTo(s, 3);
        var six = s.Crowd.StickmanLevelSplit;
        var minis = s.Crowd.StickmanLevel4;
        // Two minis absorbed by giants while the crowd was split into six.
        for (int i = 0; i < 2; i++) CrowdTemplate.BuildMini(s.World, minis).SetActive(false);
        // The six do not keep one common timeline, so each is compared with its own starting
        // width.
        var before = new float[6];
        for (int k = 0; k < 6; k++) before[k] = six.GetChild(k).LocalScale.X;
        var miniScale = minis.GetChild(0).LocalScale;

        s.QuickSwipe(SwipeDirection.Left);
        Assert.Equal(1.1f, s.Camera.direction.Y);
        s.Frames(25); // 0.25 s: stickmen 2 and 4 have their tint, the others not yet
        for (int k = 0; k < 6; k++) Assert.Equal(k is 2 or 4, Tint(six.GetChild(k)) == PlayerController.SplitTint);
        s.Frames(4);
        Assert.False(Shown(minis));
        s.Frame(); // 0.3 s
        // Ten from the start and the two built inactive above: the split shows these as well.
        Assert.Equal(12, minis.ChildCount);
        for (int i = 0; i < minis.ChildCount; i++)
        {
            var mini = minis.GetChild(i);
            Assert.True(mini.SceneObject.ActiveSelf);
            Assert.Equal("Run", mini.SceneObject.GetComponent<Animator>()!.CurrentState);
            Assert.Equal(miniScale, mini.LocalScale);
        }

        Assert.Equal(before[0] + 0.8f, six.GetChild(0).LocalScale.X, 4);
        Assert.True(six.GetChild(1).LocalScale.X < before[1] + 0.8f);
        s.Frames(5); // 0.35 s: stickman 0 is flat and the six are hidden; 1 to 5 finish stretching
        Assert.False(six.SceneObject.ActiveSelf);
        Assert.Equal(0f, six.GetChild(0).LocalScale.X);
        for (int k = 1; k < 6; k++) Assert.Equal(before[k] + 0.8f, six.GetChild(k).LocalScale.X, 4);
        // The group has been hidden since 0.35 s, yet its tweens run on: stickmen 1 to 5 still
        // have to end flat, the state from which a later merge unfolds them.
        s.Frames(5); // 0.4 s
        for (int k = 0; k < 6; k++)
        {
            Assert.Equal(0f, six.GetChild(k).LocalScale.X);
            Assert.Equal(PlayerController.SplitTint, Tint(six.GetChild(k)));
        }

        Assert.Equal(new[] { "StickmanLevel4" }, s.Crowd.ShownGroupNames());
    }

    [Fact]
    public void LeftSwipeAtFullSplitChangesNothing()
    {
        using var s = Started(10);
        GoTo(s, 4);
        // A height that neither a split nor a merge sets, so a swipe that touched the camera would
        // show.
        s.Camera.direction.Y = 2.5f;
        var shown = s.Crowd.ShownGroupNames();
        s.QuickSwipe(SwipeDirection.Left);
        Assert.Equal(4, s.Crowd.stickmanLevel);
        Assert.False(s.Crowd.IsChangingFormation);
        s.Step(0.5);
        Assert.Equal(shown, s.Crowd.ShownGroupNames());
        Assert.Equal(2.5f, s.Camera.direction.Y);
    }

    [Fact]
    public void CameraHeightStaysLowFromLevelTwoThroughFourAndBackToOne()
    {
        using var s = Started(10);
        GoTo(s, 1);
        Assert.Equal(1.4f, s.Camera.direction.Y);
        GoTo(s, 4);
        Assert.Equal(1.1f, s.Camera.direction.Y);
        GoTo(s, 1);
        // The height at level 1 depends on the way there: a split into it leaves 1.4, a merge into
        // it leaves 1.1, and only the merge into level 0 raises the camera again.
        Assert.Equal(1.1f, s.Camera.direction.Y);
        GoTo(s, 0);
        Assert.Equal(1.4f, s.Camera.direction.Y);
    }
}
