using System.Numerics;
using Raylib_cs;
using Splitrun.Desktop.Rendering;
using Splitrun.Engine.Scene;

namespace Splitrun.Desktop.Tests.Rendering;

/// <summary>The game is left-handed (+x right, +z forward), raylib right-handed: right must stay right on screen.</summary>
public class HandednessTests
{
    private static readonly Rectangle Screen = new(0, 0, 540, 960);

    [Fact]
    public void APointToTheCamerasRightIsDrawnRightOfCentre()
    {
        var view = new ViewCamera(new Vector3(0, 5, -10), Euler.ToQuaternion(new Vector3(20, 0, 0)));
        var right = view.WorldToScreen(new Vector3(2, 0, 5), Screen);
        var left = view.WorldToScreen(new Vector3(-2, 0, 5), Screen);
        Assert.True(right.X > 270 && left.X < 270);
        var high = view.WorldToScreen(new Vector3(0, 3, 5), Screen);
        var low = view.WorldToScreen(new Vector3(0, 0, 5), Screen);
        Assert.True(high.Y < low.Y, "up is up");
    }

    [Fact]
    public void TurningRightTurnsTheViewRight()
    {
        // A camera turned 30 degrees to the right about y sees straight ahead of it a point that, for an
        // unturned camera, lies to the right.
        var turned = new ViewCamera(Vector3.Zero, Euler.ToQuaternion(new Vector3(0, 30, 0)));
        var ahead = turned.WorldToScreen(Vector3.Transform(new Vector3(0, 0, 10), turned.Rotation), Screen);
        Assert.InRange(ahead.X, 269, 271);
        var straight = new ViewCamera(Vector3.Zero, Quaternion.Identity);
        Assert.True(straight.WorldToScreen(Vector3.Transform(new Vector3(0, 0, 10), turned.Rotation), Screen).X > 270);
    }

    [Fact]
    public void InstanceTransformsMirrorXAndCarryTheirColour()
    {
        var world = Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(3, 1, 2);
        var gpu = InstanceBatch.ToGpu(world, new Vector4(0.1f, 0.2f, 0.3f, 0.4f));
        Assert.Equal(new Vector3(3, 1, 2), InstanceBatch.GameTranslation(gpu));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), new Vector4(gpu.M41, gpu.M42, gpu.M43, gpu.M44));

        // Applied the way the shader does (colour row reset), the game's +x lands on raylib's -x.
        var m = gpu with { M41 = 0, M42 = 0, M43 = 0, M44 = 1 };
        var p = Vector4.Transform(new Vector4(-1, 0, 0, 1), Matrix4x4.Transpose(m));
        var expected = Vector3.Transform(new Vector3(1, 0, 0), world);
        Assert.Equal(-expected.X, p.X, 4);
        Assert.Equal(expected.Y, p.Y, 4);
        Assert.Equal(expected.Z, p.Z, 4);
    }

    [Fact]
    public void TheRoadFacesUpAndItsRightEdgeIsOnTheRight()
    {
        var samples = new List<RoadSample>();
        for (int i = 0; i <= 4; i++) samples.Add(new RoadSample(new Vector3(0, 0, i), Vector3.UnitX, i));
        var meshes = new List<MeshBuilder>();
        RoadBuilder.Build(samples, RoadStyle.Default, meshes);
        var b = Assert.Single(meshes);
        // Mirrored space: the game's right edge (+3) is at raylib's x = -3.
        Assert.Contains(b.Positions, p => MathF.Abs(p.X + 3) < 1e-4f && p.Y == 0);
        for (int i = 0; i < b.Indices.Count; i += 3)
        {
            var a = b.Positions[b.Indices[i]];
            var c = b.Positions[b.Indices[i + 1]];
            var d = b.Positions[b.Indices[i + 2]];
            var n = Vector3.Cross(c - a, d - a);
            if (n.LengthSquared() < 1e-10f) continue;
            // Counter-clockwise fronts agree with the stored normals.
            Assert.True(Vector3.Dot(n, b.Normals[b.Indices[i]]) > 0);
        }
    }
}
