/*
 * Checks CameraManager in a bare world by stepping chosen frame times and comparing its pose with
 * one recomputed here. The expected values amount to a position that covers 2 * dt of the way to
 * the goal and a rotation that covers 10 * dt, both capped at the whole way. xUnit creates the
 * class anew for each test case, so the constructor supplies a fresh world, target and camera. The
 * last test plays a full Scenario instead and leaves that rig unstepped.
 */
using System.Numerics;
using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Scene;

/// <summary>The follow camera: eased position, nlerped look rotation, and its edge cases.</summary>
public class CameraRigTests
{
    private readonly World world = new();
    private readonly Transform target;
    private readonly CameraManager camera;

    public CameraRigTests()
    {
        target = world.CreateObject("target").Transform;
        target.Position = new Vector3(3, 0, 10);
        target.Rotation = Euler.ToQuaternion(new Vector3(0, 30, 0));
        target.LocalScale = new Vector3(4); // the offset turns with the target but does not scale with it
        var obj = world.CreateObject("camera");
        obj.Transform.Position = new Vector3(-20, 5, -40);
        camera = obj.AddComponent<CameraManager>(c =>
        {
            c.target = target;
            c.direction = new Vector3(0, 9, -2); // y becomes 1.4 at scene start
            c.distance = 10;
        });
    }

    /// <summary>
    /// Computed on each read, so it must be read after the first step, which changes direction.Y;
    /// the offset is then (0, 14, -20) before the target's rotation turns it.
    /// </summary>
    private Vector3 Goal => target.Position + Vector3.Transform(camera.direction, target.Rotation) * camera.distance;

    /// <summary>
    /// Looks from where the camera stands at the moment of reading, so reading it after a step
    /// gives the rotation aimed from the moved position.
    /// </summary>
    private Quaternion LookAtTarget => Euler.LookRotation(target.Position - camera.Transform.Position, Vector3.UnitY);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void ALongFrameJumpsToTheGoalAndSnapsTheRotation(float dt)
    {
        // At 0.5 s the eased fraction 2 * dt just reaches 1; at 0.8 s it would be 1.6, so this
        // case shows that the camera does not overshoot.
        world.Step(dt);
        Assert.Equal(1.4f, camera.direction.Y);
        AssertNear(Goal, camera.Transform.Position);
        // A dot product above 0.99999 allows about half a degree between the two rotations.
        Assert.True(Quaternion.Dot(LookAtTarget, camera.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void AShortFrameMovesAFractionOfTheWayAndATenthOfASecondSnapsTheRotation()
    {
        world.Step(0.1f);
        var after = camera.Transform.Position;
        var start = new Vector3(-20, 5, -40);
        // 0.1 s gives 2 * 0.1 = 0.2 of the way.
        AssertNear(start + (Goal - start) * 0.2f, after);
        // The rotation looks from the already moved position.
        Assert.True(Quaternion.Dot(LookAtTarget, camera.Transform.Rotation) > 0.99999f);

        var before = camera.Transform.Rotation;
        world.Step(0.05f);
        // 0.05 s gives 10 * 0.05 = 0.5 of the turn, from the rotation before the step towards the
        // look from the new position.
        var halfway = Quaternion.Normalize(Quaternion.Lerp(before, LookAtTarget, 0.5f));
        Assert.True(Quaternion.Dot(halfway, camera.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void RaisingTheHeightFactorLiftsTheCameraAndMovesItAway()
    {
        world.Step(1);
        float lowDistance = Vector3.Distance(target.Position, camera.Transform.Position);
        float lowHeight = camera.Transform.Position.Y;
        // Survives the next step because the 1.4 is set at scene start only. The height offset
        // grows from 14 to 50, and the distance from about 24.4 to 53.9, which clears both
        // margins.
        camera.direction.Y = 5;
        world.Step(1);
        Assert.True(camera.Transform.Position.Y > lowHeight + 30);
        Assert.True(Vector3.Distance(target.Position, camera.Transform.Position) > lowDistance + 20);
    }

    [Fact]
    public void ANewTargetIsEasedToWithoutACut()
    {
        world.Step(1);
        var from = camera.Transform.Position;
        var other = world.CreateObject("other").Transform;
        other.Position = new Vector3(0, 0, 100);
        camera.target = other;
        world.Step(1 / 60f);
        // The new target is unrotated, so the offset needs no turning: the goal is (0, 14, 80).
        var goal = other.Position + camera.direction * camera.distance;
        AssertNear(from + (goal - from) * (2 / 60f), camera.Transform.Position);
    }

    [Fact]
    public void ADestroyedTargetFreezesTheCameraAndWarnsEveryFrame()
    {
        world.Step(1 / 60f);
        target.SceneObject.Destroy();
        world.Step(1 / 60f);
        var log = (MemoryLog)world.Services.Log;
        // Counted after one step without the target, so the five steps below must add exactly one
        // entry each.
        int warnings = log.Count;
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        for (int i = 0; i < 5; i++) world.Step(1 / 60f);
        Assert.Equal(warnings + 5, log.Count);
        Assert.Equal(CameraManager.MissingTargetWarning, log.Entries[^1].Message);
        Assert.Same(camera, log.Entries[^1].Context);
        Assert.Equal(position, camera.Transform.Position);
        Assert.Equal(rotation, camera.Transform.Rotation);
    }

    [Fact]
    public void TheSceneCameraFollowsTheCrowdFromBehindAndAbove()
    {
        using var s = Scenario.WithLevel(Scenario.LevelText());
        s.Frame();
        s.Press(ScreenButton.Start);
        s.Step(5);
        var crowd = s.Crowd.Transform.Position;
        var cam = s.Camera.Transform;
        // The level runs along +z, so a smaller z is behind the crowd.
        Assert.True(cam.Position.Z < crowd.Z - 5);
        Assert.True(cam.Position.Y > 5);
        var toCrowd = Vector3.Normalize(s.World.Find("CamTarget")!.Transform.Position - cam.Position);
        Assert.True(Vector3.Dot(cam.Forward, toCrowd) > 0.999f);
    }
}
