using CsCheck;
using static Splitrun.Game.Tests.Crowd.SplitTimelineTests;
using Splitrun.Game.Input;

namespace Splitrun.Game.Tests.Crowd;

/// <summary>
/// Swipes during a running split or merge: the earlier change is brought to its end at once, so the new one
/// starts from a settled formation and the shown group always follows the formation level.
/// </summary>
public class FormationOverlapTests
{
    private static readonly float[] Factors = [0.284f, 0.21f, 0.17f, 0.135f];

    /// <summary>What a player must see once the crowd is still: the group of the level alone, each stickman at its formation's size and colour.</summary>
    internal static void AssertSettled(Scenario s, float miniScale)
    {
        var crowd = s.Crowd;
        int level = crowd.stickmanLevel;
        Assert.InRange(level, 0, 4);
        Assert.False(crowd.IsChangingFormation);
        Assert.Equal(new[] { crowd.Group(level).SceneObject.Name }, crowd.ShownGroupNames());
        var group = crowd.Group(level);
        for (int i = 0; i < group.ChildCount; i++)
        {
            var stickman = group.GetChild(i);
            if (level == 4)
            {
                Assert.True(stickman.SceneObject.ActiveSelf);
                AssertUniform(miniScale, stickman.LocalScale);
            }
            else
            {
                AssertUniform(crowd.CrowdSize * Factors[level], stickman.LocalScale);
                Assert.Equal(PlayerController.MergeColour, Tint(stickman));
            }
        }
    }

    [Theory]
    [InlineData("LL", 2)]
    [InlineData("LLL", 3)]
    [InlineData("LLLL", 4)]
    [InlineData("LR", 0)]
    [InlineData("LLR", 1)]
    [InlineData("LLLLR", 3)]
    [InlineData("LLLLRL", 4)]
    [InlineData("LRLRL", 1)]
    public void SwipesInConsecutiveFramesEndAtTheLastLevelWithOnlyItsGroupShown(string swipes, int level)
    {
        using var s = Started(10);
        foreach (var c in swipes) s.QuickSwipe(c == 'L' ? SwipeDirection.Left : SwipeDirection.Right);
        Assert.Equal(level, s.Crowd.stickmanLevel);
        // The earlier changes are already settled: only the last one can still show its outgoing group.
        s.Step(0.5);
        AssertSettled(s, 1f);
    }

    [Fact]
    public void SplitStartedWhileTheLastSplitSquashesFinishesTheLastOneFirst()
    {
        using var s = Started(10);
        s.QuickSwipe(SwipeDirection.Left);
        s.Step(0.32); // the giant is squashing, both groups are visible
        Assert.Equal(new[] { "StickmanLevel1", "StickmanLevel2" }, s.Crowd.ShownGroupNames());

        s.QuickSwipe(SwipeDirection.Left);
        // Level 1 has settled at once (giant flat and hidden), and the split into level 2 is under way from it.
        Assert.False(s.Crowd.StickmanLevel1.SceneObject.ActiveSelf);
        Assert.Equal(0f, s.Crowd.StickmanLevel1.GetChild(0).LocalScale.X);
        Assert.Equal(new[] { "StickmanLevel2" }, s.Crowd.ShownGroupNames());
        var giant = s.Crowd.StickmanLevel2.GetChild(0);
        AssertUniform(2.1f, giant.LocalScale);
        s.Step(0.3);
        Assert.Equal(2.1f + 1.4f, giant.LocalScale.X, 4);
        s.Step(0.5);
        AssertSettled(s, 1f);
    }

    [Fact]
    public void MergeDuringAMergeCompletesTheFirstSizes()
    {
        using var s = Started(10);
        GoTo(s, 2);
        s.QuickSwipe(SwipeDirection.Right);
        s.Frames(5);
        var level2 = s.Crowd.StickmanLevel2.GetChild(0);
        Assert.True(level2.LocalScale.X < 2.1f);
        s.QuickSwipe(SwipeDirection.Right);
        // The merge into level 1 jumped to its end before the merge into level 0 hid its group.
        AssertUniform(2.1f, level2.LocalScale);
        Assert.Equal(PlayerController.MergeColour, Tint(level2));
        s.Step(0.3);
        AssertSettled(s, 1f);
    }

    [Fact]
    public void RandomSwipeStormsAlwaysSettleOnTheGroupOfTheLevel()
    {
        // Each storm: hundreds of swipes, each after 0 to 40 frames, at 60 frames a second.
        var storms = Gen.Select(Gen.Bool, Gen.Int[0, 40]).Array[200, 400];
        storms.Sample(storm =>
        {
            using var s = Started(10, 1 / 60f);
            foreach (var (left, gap) in storm)
            {
                s.QuickSwipe(left ? SwipeDirection.Left : SwipeDirection.Right);
                s.Frames(gap);
            }

            s.Step(0.5);
            AssertSettled(s, 1f);
        }, iter: 20, threads: 1);
    }
}
