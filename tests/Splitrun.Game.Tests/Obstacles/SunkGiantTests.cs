using static Splitrun.Game.Tests.Obstacles.ObstacleScene;
using Splitrun.Game.Input;

namespace Splitrun.Game.Tests.Obstacles;

/// <summary>
/// After the lava surface took giants, their group holds fewer than its formation lists: the rules act on
/// the giants still there, and the crowd keeps splitting and merging.
/// </summary>
public class SunkGiantTests
{
    [Fact]
    public void AGroupShortOfGiantsIsSteppedAndPuffedWhereItsGiantsStandAndStillSplitsAndMerges()
    {
        // Six giants of a crowd of six: the front row's surface step brings the back row under 0.7, and it sinks.
        using var s = Level(minis: 6, items: [Item("lava", 30, "\"length\": 6"), Item("pin", 50, "\"x\": 1.1"), Item("axe", 60)]);
        s.StartIn(3);

        s.UntilDistance(40);
        Assert.Equal(3, s.Contacts("lava-sink").Count);
        Assert.Equal(3, s.Crowd.StickmanLevelSplit.ChildCount);
        Assert.False(s.Outcome.isLose);
        int size = s.Crowd.CrowdSize;

        s.UntilContact("pin");
        Assert.Equal(3, s.Clouds().Count);
        Assert.Equal(size - 1, s.Crowd.CrowdSize);
        var axe = s.UntilContact("axe");
        // Three puffs for each giant the axe meets in that frame.
        Assert.Equal(3 * s.Contacts("axe").Count(c => c.T == axe.T), s.Clouds().Count);

        s.UntilDistance(66);
        s.Swipe(SwipeDirection.Left);
        Assert.True(s.Until(() => !s.Crowd.IsChangingFormation, 2));
        Assert.Equal(new[] { "StickmanLevel4" }, s.Crowd.ShownGroupNames());
        s.Swipe(SwipeDirection.Right);
        Assert.True(s.Until(() => !s.Crowd.IsChangingFormation, 2));
        Assert.Equal(new[] { "StickmanLevelSplit" }, s.Crowd.ShownGroupNames());
        Assert.Equal(3, s.Crowd.StickmanLevelSplit.ChildCount);
        Assert.Equal(size - 1, s.Crowd.CrowdSize);
        Assert.True(s.Crowd.canMove);
    }
}
