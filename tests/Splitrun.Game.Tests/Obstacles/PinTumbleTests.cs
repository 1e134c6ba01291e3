using System.Numerics;
using Splitrun.Engine.Rendering;
using Splitrun.Game.Levels;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;

namespace Splitrun.Game.Tests.Obstacles;

/// <summary>A pin a giant bowls into tumbles over and comes to lie on the road; minis leave it standing.</summary>
public class PinTumbleTests
{
    // In the middle of the road, and near its edge, where it must not be knocked off the road.
    [Theory]
    [InlineData(0f)]
    [InlineData(2.2f)]
    [InlineData(-2.2f)]
    public void APinAGiantBowlsIntoEndsLyingOnItsSideOnTheRoadAheadOfWhereItStood(float x)
    {
        using var s = Level(minis: 30, items: Item("pin", 30, $"\"x\": {N(x)}"));
        s.Frame();
        var pin = s.Object("Pin");
        var (low, high) = Extent(pin);
        Assert.InRange(low, -0.02f, 0.05f);
        Assert.InRange(high, 1.5f, 2f);
        s.StartIn(0);
        s.UntilContact("pin");
        float struck = (float)s.Time;
        s.Step(PinKnock.FallDuration / 2);
        Assert.True(Extent(pin).High < high - 0.1f, "the pin is on its way down");

        s.Step(PinKnock.FallDuration + PinKnock.RollDuration + 0.2);
        var lying = Extent(pin);
        // On its side: about as high as it is thick, resting on the road, not sunk into it nor floating.
        Assert.InRange(lying.High, 0.45f, 0.8f);
        Assert.InRange(lying.Low, -0.05f, 0.1f);
        var body = pin.GetComponent<PinKnock>()!.body;
        Assert.True(body.LocalPosition.Z > 1f, $"the pin lies {body.LocalPosition.Z:0.00} ahead of where it stood");
        Assert.True(s.Time > struck);
        float half = s.World.FindComponent<Road>()!.width / 2;
        Assert.True(Across(pin) <= half, $"the pin reaches {Across(pin):0.00} from the road's middle, the road {half}");
    }

    [Fact]
    public void MinisRunPastAPinAndLeaveItStanding()
    {
        using var s = Level(minis: 10, items: Item("pin", 30));
        s.Frame();
        var pin = s.Object("Pin");
        float high = Extent(pin).High;
        s.StartIn(4);
        s.UntilDistance(40);
        Assert.False(pin.GetComponent<PinKnock>()!.Knocked);
        Assert.Equal(high, Extent(pin).High, 3);
    }

    // How far the pin's drawn shapes reach sideways from the road's middle (the level runs straight along z).
    private static float Across(Splitrun.Engine.Scene.SceneObject pin)
    {
        var shapes = new List<MeshRenderer>();
        pin.GetComponentsInChildren(shapes);
        float most = 0;
        foreach (var shape in shapes)
        {
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3(k % 2 - 0.5f, k / 2 % 2 - 0.5f, k / 4 - 0.5f) * (shape.Mesh == MeshKind.Cube ? 1f : 0.72f);
                most = MathF.Max(most, MathF.Abs(shape.Transform.TransformPoint(corner).X));
            }
        }

        return most;
    }

    // The lowest and highest points of the pin's drawn shapes above the road.
    private static (float Low, float High) Extent(Splitrun.Engine.Scene.SceneObject pin)
    {
        var shapes = new List<MeshRenderer>();
        pin.GetComponentsInChildren(shapes);
        float low = float.MaxValue, high = float.MinValue, road = pin.Transform.Position.Y;
        foreach (var shape in shapes)
        {
            for (int k = 0; k < 8; k++)
            {
                // The round pieces' surfaces, not their boxes' corners: a ball reaches its box's faces only at their middles.
                var corner = new Vector3(k % 2 - 0.5f, k / 2 % 2 - 0.5f, k / 4 - 0.5f) * (shape.Mesh == MeshKind.Cube ? 1f : 0.72f);
                float y = shape.Transform.TransformPoint(corner).Y - road;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }

        return (low, high);
    }
}
