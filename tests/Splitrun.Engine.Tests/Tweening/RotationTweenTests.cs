/*
 * Checks how rotation tweens choose their way round and in which space they end. FastBeyond360
 * follows the angles as given, so a full turn really spins, while the default mode takes the
 * shortest arc. Each test steps a TweenWorld by frames of 1/60 s and reads Euler angles, or a
 * quaternion dot product where the sign may differ.
 */
using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;

namespace Splitrun.Engine.Tests.Tweening;

public class RotationTweenTests
{
    [Theory]
    [InlineData(-360f, 15, 270f)]
    [InlineData(-360f, 30, 180f)]
    [InlineData(-360f, 45, 90f)]
    [InlineData(360f, 15, 90f)]
    [InlineData(360f, 45, 270f)]
    public void BeyondThreeSixtyTurnsAllTheWayRound(float targetZ, int frames, float expectedZ)
    {
        // The settings icon's spin: from rest at 0 to (0, 0, -360) is one full clockwise turn.
        var w = new TweenWorld();
        var icon = w.World.CreateObject("icon").Transform;
        icon.TweenRotate(new Vector3(0, 0, targetZ), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        // With a linear ease, 15 of 60 frames turn a quarter: -90° for a target of -360, which
        // reads back as 270.
        w.Step(frames);
        Assert.Equal(expectedZ, icon.EulerAngles.Z, 2);
    }

    [Fact]
    public void FullTurnEndsBackAtRest()
    {
        var w = new TweenWorld();
        var icon = w.World.CreateObject("icon").Transform;
        var angles = new List<float>();
        // Angles are recorded during the spin because its start and end look alike; a tween that
        // never moved would pass the check on the final rotation.
        var spin = icon.TweenRotate(new Vector3(0, 0, -360), 0.3f, RotateMode.FastBeyond360).OnUpdate(() => angles.Add(icon.EulerAngles.Z));
        w.Step(18);

        Assert.False(spin.IsActive);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // means identity.
        Assert.True(Quaternion.Dot(icon.Rotation, Quaternion.Identity) is > 0.99999f or < -0.99999f);
        // The spin passed through every quarter of the circle on the way.
        Assert.Contains(angles, a => a is > 200 and < 340);
        Assert.Contains(angles, a => a is > 20 and < 160);
    }

    [Fact]
    public void FastTakesTheShortestWay()
    {
        var w = new TweenWorld();
        var t = w.World.CreateObject("o").Transform;
        t.TweenRotate(new Vector3(0, 0, 270), 1f).SetEase(Ease.Linear);
        w.Step(30);
        // Half-way through the 90° turn the other way round, not 135°.
        Assert.Equal(315f, t.EulerAngles.Z, 2);
        w.Step(30);
        Assert.Equal(270f, t.EulerAngles.Z, 2);
    }

    [Fact]
    public void WorldAndLocalRotationUnderATurnedParent()
    {
        var w = new TweenWorld();
        var parent = w.World.CreateObject("parent").Transform;
        // The parent's 90° about Y keeps world and local rotation apart; without it a tween in the
        // wrong space would still pass.
        parent.Rotation = Euler.ToQuaternion(new Vector3(0, 90, 0));
        var world = w.World.CreateObject("world", parent).Transform;
        var local = w.World.CreateObject("local", parent).Transform;
        world.LocalRotation = Euler.ToQuaternion(new Vector3(0, 0, 40));
        local.LocalRotation = Euler.ToQuaternion(new Vector3(0, 0, 40));

        world.TweenRotate(Vector3.Zero, 0.35f);
        local.TweenLocalRotate(new Vector3(0, 0, 10), 0.35f, RotateMode.FastBeyond360);
        // 21 frames are 0.35 s, the full length of both tweens.
        w.Step(21);

        Assert.True(MathF.Abs(Quaternion.Dot(world.Rotation, Quaternion.Identity)) > 0.99999f);
        Assert.Equal(new Vector3(0, 0, 10), local.LocalEulerAngles, new Near(1e-3f));
        // The local tween leaves the parent's turn in place, so the world Y angle is still 90.
        Assert.Equal(90f, local.EulerAngles.Y, 2);
    }

    [Fact]
    public void RotationTweensStartedOnEveryUpdateAllSettle()
    {
        // A picked-up mini: each update of its move starts a fresh turn to (0, 0, 0).
        var w = new TweenWorld();
        var mini = w.World.CreateObject("mini").Transform;
        mini.Rotation = Euler.ToQuaternion(new Vector3(0, 120, 30));
        mini.TweenLocalMove(new Vector3(1, 0, 2), 0.35f).SetEase(Ease.Linear)
            .OnUpdate(() => mini.TweenRotate(Vector3.Zero, 0.35f).SetEase(Ease.Linear));
        w.Step(10);
        // After 10 of the move's 21 frames none of the turns, 0.35 s each, has run out, so they
        // overlap on one transform.
        Assert.True(w.Tweens.RunningCount > 5);
        // The last turn starts as the move ends, near frame 21, and needs about 21 more; 70 frames
        // in all leave room for it.
        w.Step(60);
        Assert.Equal(0, w.Tweens.RunningCount);
        Assert.True(MathF.Abs(Quaternion.Dot(mini.Rotation, Quaternion.Identity)) > 0.99999f);
        Assert.Equal(new Vector3(1, 0, 2), mini.LocalPosition);
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within tolerance count as equal but may have different bits, so one constant
        /// hash keeps equal values from hashing apart.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
