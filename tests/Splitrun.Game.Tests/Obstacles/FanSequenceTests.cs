using Splitrun.Engine.Animation;
using Splitrun.Engine.Services;
using Splitrun.Game.Levels;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;
using Splitrun.Game.Input;

namespace Splitrun.Game.Tests.Obstacles;

/// <summary>The fan sequence: swipe lock, 1.35 s on the path, 0.73 s of flight, then the free run; one sequence per crowd.</summary>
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
    public void TheFirstMiniOnTheFanStartsTheOneFlightAndTheMinisAfterItChangeNothing()
    {
        using var s = Level(length: 120, items: Item("fan", 40));
        s.StartIn(4);
        var minis = Children(s.Crowd.StickmanLevel4);
        var animators = minis.Select(m => m.SceneObject.GetComponent<Animator>()!).ToList();
        var triggersBefore = animators.Select(a => a.TriggerCount).ToList();

        var first = s.UntilContact("fan");
        float ground = s.Crowd.Transform.Position.Y;
        s.Until(() => !s.Crowd.isLav, 3);
        Assert.Equal(first.T + 2.08, s.Time, 1);
        s.Step(2);

        // One "Fly" and one "RunTwo" on every mini, one rise of 7.3, and swipes free from the end of the flight.
        for (int i = 0; i < minis.Count; i++) Assert.Equal(triggersBefore[i] + 2, animators[i].TriggerCount);
        Assert.Equal(LevelItems.DeckHeight, s.Crowd.Transform.Position.Y - ground, 1);
        Assert.True(s.Crowd.isFanEnd);
        Assert.False(s.Crowd.isFan);
        Assert.False(s.Crowd.isLav);
        Assert.NotNull(s.Swipe(SwipeDirection.Right));
        Assert.Equal(3, s.Crowd.stickmanLevel);
    }

    /// <summary>
    /// Crowds far deeper than the shipped levels': their rows reach the fan over more than a flight's time.
    /// The finish stands where the checker allows it at the nearest, or far down the deck; either way the
    /// checker's landing estimate has to hold for the crowd to reach it.
    /// </summary>
    [Theory]
    [InlineData(60, 3.5f)]
    [InlineData(100, 3.5f)]
    [InlineData(200, 3.5f)]
    [InlineData(60, 40f)]
    [InlineData(100, 40f)]
    [InlineData(200, 40f)]
    public void ADeepCrowdFliesOnceLandsWhereTheCheckerSaysAndWinsOnTheDeck(int crowdSize, float runOut)
    {
        const float FanAt = 60;
        const float Speed = 5;
        float landing = FanAt + FanFlight.Reach(Speed);
        Assert.True(runOut > LevelFormat.FanFinishMargin);
        using var s = Level(minis: crowdSize, speed: Speed, length: landing + runOut + 5, items: Item("fan", FanAt));
        s.StartIn(4);
        var crowd = s.Crowd;

        var first = s.UntilContact("fan");
        float ground = crowd.Transform.Position.Y;
        Assert.True(s.Until(() => crowd.isFanEnd, 3), "the flight never ended");
        Assert.InRange(s.Time - first.T, 2.05, 2.11);
        Assert.InRange(crowd.Transform.Position.Y - ground, LevelItems.DeckHeight - 0.1f, LevelItems.DeckHeight + 0.1f);
        // The minis' front row made the first contact; it comes down where the checker expects the crowd.
        float front = Children(crowd.StickmanLevel4).Max(m => m.Position.Z);
        Assert.InRange(front, landing - 1.5f, landing + 0.5f);

        float highest = 0;
        bool ended = s.Until(
            () =>
            {
                highest = MathF.Max(highest, crowd.Transform.Position.Y - ground);
                return s.Recorder.Events.Any(e => e.Type == PlayEvent.EndType);
            },
            20);
        Assert.True(ended, $"no outcome: the crowd rides {crowd.Transform.Position.Y - ground:0.##} above the road at z {crowd.Transform.Position.Z:0.##}");
        Assert.True(Assert.Single(s.Recorder.Events, e => e.Type == PlayEvent.EndType).Success);
        Assert.InRange(highest, LevelItems.DeckHeight - 0.1f, LevelItems.DeckHeight + 0.1f);
    }

    /// <summary>
    /// A finish the crowd touches while a fan sequence still runs: the checker keeps it out of level files,
    /// so the fixture moves the finish of a built level to just past the fan.
    /// </summary>
    [Theory]
    [InlineData("during the wait on the path", 42f)]
    [InlineData("during the flight", 50f)]
    public void AFinishTouchedWhileTheFanSequenceRunsStaysWonLockedAndStill(string when, float finishAt)
    {
        using var s = Level(length: 120, items: Item("fan", 40));
        s.StartIn(4);
        s.Object("Finish").Transform.Position = new System.Numerics.Vector3(0, 0, finishAt);
        var crowd = s.Crowd;

        var fan = s.UntilContact("fan");
        var finish = s.UntilContact("finish", 3);
        Assert.True(finish.T < fan.T + FanFlight.Delay + FanFlight.Duration, when);
        float heightAtFinish = crowd.Transform.Position.Y;
        s.Until(() => s.Time > fan.T + 2.5);

        Assert.True(crowd.isLav, "swipes stay locked after the finish");
        Assert.False(crowd.isFanEnd);
        Assert.All(Children(crowd.StickmanLevel4), m => Assert.Equal("Win", State(m)));
        s.Swipe(SwipeDirection.Right);
        Assert.Equal(4, crowd.stickmanLevel);
        if (heightAtFinish < 0.01f)
        {
            // Touched on the path: no flight follows.
            Assert.True(crowd.Transform.Position.Y < 0.01f, "the crowd took off after the finish");
        }
        else
        {
            var still = crowd.Transform.Position;
            s.Step(1);
            Assert.Equal(still, crowd.Transform.Position);
        }

        s.Step(1);
        Assert.True(Assert.Single(s.Recorder.Events, e => e.Type == PlayEvent.EndType).Success);
    }

    [Fact]
    public void ACrowdLostOnTheWayToTheLiftStaysOnTheRoad()
    {
        // A roller across the road just past the fan takes every mini before the crowd would lift off.
        using var s = Level(length: 120, items: [Item("fan", 40), Item("roller", 43, "\"width\": 8")]);
        s.StartIn(4);
        var crowd = s.Crowd;

        var fan = s.UntilContact("fan");
        float ground = crowd.Transform.Position.Y;
        Assert.True(s.Until(() => s.Outcome.isLose, FanFlight.Delay), "the roller did not take the crowd before the lift");
        s.Until(() => s.Time > fan.T + 3);

        Assert.False(crowd.isFan);
        Assert.False(crowd.isFanEnd);
        Assert.Equal(ground, crowd.Transform.Position.Y);
        Assert.False(Assert.Single(s.Recorder.Events, e => e.Type == PlayEvent.EndType).Success);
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
