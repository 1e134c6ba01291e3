/*
 * Checks the crowd's movement by stepping a scenario at a fixed frame time and reading positions
 * afterwards. Boot lays the level along the bending path, and the tests compare crowd, camera
 * target and backdrop with the path sample at the crowd's distance. The later tests end path
 * following, by setting the fan flags by hand or by emptying a group, and check what still moves
 * and what is reported.
 */
using System.Numerics;
using Splitrun.Engine.Animation;
using Splitrun.Engine.Services;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Crowd;

/// <summary>The crowd on its path: standing before the start, running by speed and frame time, flying over a fan, and its followers.</summary>
public class CrowdRunTests
{
    // A bend to the right and back, so that the path's right direction turns along the way.
    // Bends right and back, within the camera's view at any offset the tests give the crowd.
    private static readonly Vector3[] Bend = [new(0, 0, 0), new(0, 0, 30), new(1.2f, 0, 40), new(1.2f, 0, 120), new(0, 0, 130), new(0, 0, 180)];

    /// <summary>
    /// The defaults give 5 * 0.02 = 0.1 units a frame, the step the distance checks below are
    /// written with.
    /// </summary>
    private static Scenario Boot(float offsetX, float speed = 5, float dt = 0.02f) =>
        Scenario.WithLevel(Scenario.LevelText(Bend, speed: speed, offsetX: offsetX), dt);

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void BeforeTheStartNothingMovesButTheCameraTargetTracksTheStandingCrowd()
    {
        using var s = Boot(offsetX: 1.5f);
        s.Frames(50);
        var crowd = s.Crowd;
        Assert.Equal(0f, crowd.distance);
        Assert.False(crowd.canMove);
        var start = crowd.spline.SampleAtDistance(0);
        AssertNear(start.Position + start.Right * 1.5f, crowd.Transform.Position);
        // The target takes only the crowd's Z: with the crowd at x = 1.5 it still stands at x = 0.
        AssertNear(new Vector3(0, 0, crowd.Transform.Position.Z), s.World.Find("CamTarget")!.Transform.Position);
        Assert.Equal(Vector3.Zero, s.World.Find("Backdrop")!.Transform.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(-2f)]
    public void RunningFollowsThePathBySpeedTimesFrameTimeOffsetAlongItsRight(float offsetX)
    {
        using var s = Boot(offsetX);
        s.Frame();
        s.Press(ScreenButton.Start);
        var crowd = s.Crowd;
        // 600 frames of 0.1 cover 60 units, through the bend between z = 30 and z = 40; the
        // positions are compared every 5 units.
        for (int frame = 1; frame <= 600; frame++)
        {
            s.Frame();
            Assert.Equal(0.1f * frame, crowd.distance, 3);
            if (frame % 50 != 0) continue;
            var sample = crowd.spline.SampleAtDistance(crowd.distance);
            AssertNear(sample.Position + sample.Right * offsetX, crowd.Transform.Position);
            Assert.True(Quaternion.Dot(sample.Rotation, crowd.Transform.Rotation) > 0.99999f);
            // The backdrop follows the path's Z and the offset but not its X: where the path runs
            // at x = 1.2, that 1.2 is missing here.
            AssertNear(new Vector3(0, 0, sample.Position.Z) + sample.Right * offsetX, s.World.Find("Backdrop")!.Transform.Position);
            AssertNear(new Vector3(0, 0, crowd.Transform.Position.Z), s.World.Find("CamTarget")!.Transform.Position);
        }

        Assert.Equal("Run", crowd.StickmanLevel1.GetChild(0).SceneObject.GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void FanFlightRisesAndAdvancesInOwnAxesThenRunsStraightOnNeverBackToThePath()
    {
        using var s = Boot(offsetX: 0, speed: 6);
        s.Frame();
        s.Press(ScreenButton.Start);
        // 6 units a second for 6 s make 36, between the corners at z = 30 and z = 40, so forward
        // differs from the world's Z and a flight along the wrong axis would show.
        s.Step(6); // into the bend
        var crowd = s.Crowd;
        var t = crowd.Transform;
        crowd.canMove = false;
        crowd.isFan = true;
        var from = t.Position;
        var forward = t.Forward;
        s.Frames(36); // 0.72 s of flight
        // In 0.72 s the flight covers 12.5 * 0.72 = 9 units ahead and 10 * 0.72 = 7.2 up.
        AssertNear(from + forward * (12.5f * 0.72f) + Vector3.UnitY * (10f * 0.72f), t.Position);
        float distance = crowd.distance;

        crowd.isFan = false;
        crowd.isFanEnd = true;
        from = t.Position;
        s.Frames(100);
        // 100 frames are 2 s at the run speed of 6: 12 units along the heading held since the
        // flight, at the height it reached, while the path distance stands still.
        AssertNear(from + forward * (6f * 2f), t.Position);
        Assert.Equal(distance, crowd.distance);
        // The backdrop stops with path following.
        var backdrop = s.World.Find("Backdrop")!.Transform.Position;
        s.Frames(10);
        Assert.Equal(backdrop, s.World.Find("Backdrop")!.Transform.Position);
    }

    [Fact]
    public void AnEmptyMiniGroupLosesOnceAndStopsTheRunEvenWithAGiantShown()
    {
        using var s = Boot(offsetX: 0);
        s.Frame();
        s.Press(ScreenButton.Start);
        s.Step(1);
        var crowd = s.Crowd;
        // Destroyed minis stay children until the frame ends, so counting the index up reaches
        // each of them.
        for (int i = 0; i < crowd.StickmanLevel4.ChildCount; i++) crowd.StickmanLevel4.GetChild(i).SceneObject.Destroy();
        s.Frame(); // the minis leave at the end of this frame
        Assert.True(crowd.canMove);
        float distance = crowd.distance;
        s.Frame();
        Assert.False(crowd.canMove);
        Assert.True(s.Outcome.isLose);
        // The frame that finds the group empty still advances by its 0.1 before the run stops.
        Assert.Equal(distance + 0.1f, crowd.distance, 4);
        s.Step(10);
        Assert.Equal(distance + 0.1f, crowd.distance, 4);
        var ends = s.Recorder.Events.Where(e => e.Type == PlayEvent.EndType).ToList();
        Assert.Single(ends);
        Assert.False(ends[0].Success);
    }

    [Fact]
    public void AHiddenEmptyGroupLosesTooEvenBeforeTheStart()
    {
        using var s = Boot(offsetX: 0);
        s.Frame();
        // Unlike Destroy, SetParent(null) shortens the child list at once, so the loop takes the
        // first child until none is left.
        var hidden = s.Crowd.StickmanLevel3;
        while (hidden.ChildCount > 0) hidden.GetChild(0).SetParent(null);
        s.Frame();
        Assert.True(s.Outcome.isLose);
        s.Step(1);
        Assert.Equal([false], s.Recorder.Events.Where(e => e.Type == PlayEvent.EndType).Select(e => e.Success!.Value));
    }
}
