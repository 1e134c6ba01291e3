/*
 * Plays a level up to its spikes or its finish and checks that the ending is reported once and
 * with the right result. Each test brings the crowd to a formation, steps to the contact or past
 * the obstacle, and reads the crowd's state; the two endings then run on for a while, so that a
 * repeated contact or end event would show.
 */
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Services;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;
using Splitrun.Game.Input;

namespace Splitrun.Game.Tests.Obstacles;

/// <summary>The two contacts that end a level by themselves: spikes lose it, the finish wins it.</summary>
public class SpikeAndFinishTests
{
    [Fact]
    public void AGiantOnSpikesStopsTheCrowdKillsItsGroupLosesOnceAndTheSpikesReactNoMore()
    {
        using var s = Level(items: Item("spike", 40));
        s.StartIn(3);
        var spikes = s.World.Find("Spikes")!;

        s.UntilContact("spike");
        // Taken in the frame of the contact and compared exactly after 1.5 s, so any drift of the
        // stopped crowd fails the test.
        float stoppedAt = s.Crowd.distance;

        Assert.False(s.Crowd.canMove);
        Assert.All(Children(s.Crowd.StickmanLevelSplit), g => Assert.Equal("Dead", State(g)));
        Assert.False(spikes.GetComponent<Collider>()!.Enabled);
        s.Step(1.5);
        Assert.Single(s.Contacts("spike"));
        Assert.Equal(stoppedAt, s.Crowd.distance);
        var end = Assert.Single(s.Recorder.Events, e => e.Type == PlayEvent.EndType);
        Assert.False(end.Success);
        // Spikes report the loss through the end event alone; isLose stays false here, unlike when
        // a roller takes the last mini.
        Assert.False(s.Outcome.isLose);
    }

    [Fact]
    public void MinisRunOverSpikesUntouched()
    {
        using var s = Level(items: Item("spike", 40));
        s.StartIn(4);

        s.UntilDistance(50);

        Assert.Empty(s.Contacts());
        Assert.True(s.Crowd.canMove);
        Assert.Equal(10, s.Crowd.CrowdSize);
        Assert.True(s.World.Find("Spikes")!.GetComponent<Collider>()!.Enabled);
    }

    [Theory]
    [InlineData(0, "StickmanLevel1")]
    [InlineData(3, "StickmanLevelSplit")]
    [InlineData(4, "StickmanLevel4")]
    public void TheFinishWinsOnceCheersTheShownGroupAndLocksSwipesForGood(int formation, string group)
    {
        // The finish stands 5 short of the length, so the crowd meets it near 40.
        using var s = Level(length: 45);
        s.StartIn(formation);
        var finish = s.World.Roots.Single(r => r.Name == "Level").Transform.Children.First(c => c.SceneObject.CompareTag("Finish")).SceneObject;

        s.UntilContact("finish");

        Assert.False(finish.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(s.Crowd.isLav);
        var cheering = Children(s.World.Find(group)!.Transform);
        Assert.All(cheering, g => Assert.Equal("Win", State(g)));
        // The crowd runs on along the path while the win plays; swipes change nothing now.
        s.Swipe(formation == 4 ? SwipeDirection.Right : SwipeDirection.Left);
        // Left leads to higher formations and Right to lower ones, so the swipe chosen for 0, 3 or
        // 4 would have changed the group had it not been locked.
        Assert.Equal(formation, s.Crowd.stickmanLevel);
        Assert.True(s.Crowd.canMove);
        s.Step(2);
        Assert.Single(s.Contacts("finish"));
        var end = Assert.Single(s.Recorder.Events, e => e.Type == PlayEvent.EndType);
        Assert.True(end.Success);
    }
}
