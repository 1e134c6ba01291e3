using Splitrun.Engine.Animation;
using Splitrun.Engine.Services;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;

namespace Splitrun.Game.Tests.Obstacles;

/// <summary>The fan sequence: swipe lock, 1.35 s on the path, 0.73 s of flight, then the free run; one sequence per mini.</summary>
public class FanSequenceTests
{
    [Fact]
    public void TheFirstMiniOnTheFanLocksSwipesLiftsTheCrowdAfter135SecondsAndLetsItRunFreeAfter208()
    {
        using var s = Level(dt: 0.01f, length: 120, items: Item("fan", 40));
        s.StartIn(4);
        var crowd = s.Crowd;

        var first = s.UntilContact("fan");
        double t0 = first.T;
        Assert.True(crowd.isLav);
        Assert.True(crowd.canMove);

        s.Until(() => s.Time >= t0 + 1.335);
        Assert.True(crowd.canMove);
        Assert.False(crowd.isFan);
        Assert.NotSame(crowd.Transform, s.Camera.target);
        float ground = crowd.Transform.Position.Y;

        s.Until(() => s.Time >= t0 + 1.355);
        Assert.False(crowd.canMove);
        Assert.True(crowd.isFan);
        Assert.Same(crowd.Transform, s.Camera.target);
        Assert.All(Children(crowd.StickmanLevel4), m => Assert.Equal("Fly", State(m)));
        var liftOff = crowd.Transform.Position;

        s.Until(() => s.Time >= t0 + 2.065);
        Assert.True(crowd.isFan);
        Assert.True(crowd.isLav);

        s.Until(() => s.Time >= t0 + 2.095);
        Assert.False(crowd.isFan);
        Assert.True(crowd.isFanEnd);
        Assert.False(crowd.isLav);
        Assert.All(Children(crowd.StickmanLevel4), m => Assert.Equal("RunTwo", State(m)));
        // About 7.3 up and 9.1 on over the flight.
        Assert.Equal(7.3f, crowd.Transform.Position.Y - ground, 0);
        Assert.InRange(crowd.Transform.Position.Z - liftOff.Z, 8.9f, 9.6f);
    }

    [Fact]
    public void EveryMiniOnTheFanRunsItsOwnSequenceAndTheFirstEndUnlocksSwipes()
    {
        using var s = Level(length: 120, items: Item("fan", 40));
        s.StartIn(4);
        var minis = Children(s.Crowd.StickmanLevel4);
        var animators = minis.Select(m => m.SceneObject.GetComponent<Animator>()!).ToList();
        var triggersBefore = animators.Select(a => a.TriggerCount).ToList();

        var first = s.UntilContact("fan");
        s.Until(() => s.Time >= first.T + 1);
        var sequences = s.Contacts("fan");
        Assert.Equal(10, sequences.Count);
        Assert.True(sequences[^1].T > first.T, "the rows reach the fan one after the other");

        // The first sequence to end unlocks swipes while the last ones still fly.
        s.Until(() => !s.Crowd.isLav, 3);
        Assert.Equal(first.T + 2.08, s.Time, 1);
        Assert.True(s.Time < sequences[^1].T + 2.08);
        s.Until(() => s.Time > sequences[^1].T + 2.1);
        // Every sequence fired "Fly" and "RunTwo" on every mini.
        for (int i = 0; i < minis.Count; i++) Assert.Equal(triggersBefore[i] + 2 * sequences.Count, animators[i].TriggerCount);
        Assert.True(s.Crowd.isFanEnd);
        Assert.False(s.Crowd.isLav);
        Assert.NotNull(s.Swipe(SwipeDirection.Right));
        Assert.Equal(3, s.Crowd.stickmanLevel);
    }

    [Fact]
    public void TheFinishDuringTheFreeRunStopsTheCrowdAndEveryMiniCheers()
    {
        using var s = Level(length: 80, items: Item("fan", 40));
        s.StartIn(4);

        s.UntilContact("finish", 30);
        var stoppedAt = s.Crowd.Transform.Position;
        s.Step(1);

        Assert.False(s.Crowd.isFanEnd);
        Assert.True(s.Crowd.isLav);
        Assert.Equal(stoppedAt, s.Crowd.Transform.Position);
        Assert.All(Children(s.Crowd.StickmanLevel4), m => Assert.Equal("Win", State(m)));
        s.Step(1);
        Assert.True(Assert.Single(s.Recorder.Events, e => e.Type == PlayEvent.EndType).Success);
    }
}
