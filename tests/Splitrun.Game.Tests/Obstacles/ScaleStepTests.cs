using System.Numerics;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Services;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;

namespace Splitrun.Game.Tests.Obstacles;

/// <summary>The scale step through real contacts: absolute offsets on all three axes, the level-0 pin amount, and overlapping steps.</summary>
public class ScaleStepTests
{
    // Level 1 stands side by side at x = ±0.9, levels 2 and 3 in two rows: a pin on the right-hand giants' line.
    [Theory]
    [InlineData(0, 0f, 0.3f, 1)]
    [InlineData(1, 0.9f, 0.25f, 2)]
    [InlineData(2, 0.7f, 0.25f, 4)]
    [InlineData(3, 1.1f, 0.25f, 6)]
    public void APinShrinksEveryGiantOfTheGroupByItsAmountPuffsAtEachAndTakesOneStickman(int formation, float x, float amount, int giants)
    {
        using var s = Level(items: Item("pin", 40, $"\"x\": {N(x)}"));
        s.StartIn(formation);
        s.ScaleGiants(Vector3.One);
        int vibrationsBefore = s.Vibrations(50);

        var contact = s.UntilContact("pin");

        Assert.Equal(formation, contact.Formation);
        Assert.Equal(9, contact.CrowdSize);
        Assert.Equal(giants, s.Clouds().Count);
        Assert.Equal(1, s.Vibrations(50) - vibrationsBefore);
        Assert.Equal(9, s.Crowd.CrowdSize);
        s.Step(0.1);
        var group = Children(s.Crowd.Group(formation));
        Assert.Equal(giants, group.Count);
        foreach (var giant in group) AssertScale(new Vector3(1 - amount), giant);
    }

    [Fact]
    public void AtLevelZeroTheCloudComesBeforeTheRemovalAndAtTheGiant()
    {
        using var s = Level(items: Item("pin", 40));
        s.StartIn(0);
        var giant = s.Crowd.StickmanLevel1.GetChild(0);

        s.UntilContact("pin");

        var cloud = Assert.Single(s.Clouds());
        Assert.True(Vector3.Distance(giant.Position, cloud.Transform.Position) < 0.2f);
    }

    [Fact]
    public void AnAbsorptionAddsTheSameAbsoluteAmountToEachAxisNotAFactor()
    {
        using var s = Level(items: Item("mini", 40));
        s.StartIn(0);
        s.ScaleGiants(new Vector3(1, 1.4f, 1));

        s.UntilContact("absorb");
        s.Step(0.1);

        AssertScale(new Vector3(1.1f, 1.5f, 1.1f), s.Crowd.StickmanLevel1.GetChild(0));
    }

    [Fact]
    public void ASecondStepWhileTheFirstRunsEndsAtItsOwnCapturePlusItsAmountNotTheSum()
    {
        // Two pins 0.1 apart at speed 5: the second contact comes 0.02 s after the first.
        using var s = Level(dt: 0.01f, items: [Item("pin", 40), Item("pin", 40.1f)]);
        s.StartIn(0);
        s.ScaleGiants(Vector3.One);
        var giant = s.Crowd.StickmanLevel1.GetChild(0);

        s.UntilContact("pin");
        float atSecond = 0;
        while (s.Contacts("pin").Count < 2)
        {
            atSecond = giant.LocalScale.Y;
            s.Frame();
        }

        Assert.Equal(0.02, s.Contacts("pin")[1].T - s.Contacts("pin")[0].T, 3);
        // The second step captured the half-done first one; nothing is added up.
        Assert.InRange(atSecond, 0.7f, 0.99f);
        s.Step(0.1);
        AssertScale(new Vector3(atSecond - 0.3f), giant);
        Assert.True(giant.LocalScale.Y > 1 - 0.6f + 0.01f);
        Assert.Equal(8, s.Crowd.CrowdSize);
    }

    [Fact]
    public void TwoGiantsOnOnePinMakeTwoRemovalsInOneFrameTheSameStickmanAndOneStep()
    {
        // A pin in the middle of a pair of giants of 20 minis (0.21 x 20 = 4.2 across): both touch it at once.
        using var s = Level(minis: 20, items: Item("pin", 40));
        s.StartIn(1);
        var first = s.Crowd.StickmanLevel4.GetChild(0);
        var second = s.Crowd.StickmanLevel4.GetChild(1);
        var before = s.Crowd.StickmanLevel2.GetChild(0).LocalScale;

        var contact = s.UntilContact("pin");

        var sameFrame = s.Contacts("pin").Where(c => c.T == contact.T).ToList();
        Assert.Equal(2, sameFrame.Count);
        Assert.Equal(19, s.Crowd.CrowdSize);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.False(second.SceneObject.IsDestroyed);
        s.Step(0.1);
        foreach (var giant in Children(s.Crowd.StickmanLevel2)) AssertScale(before - new Vector3(0.25f), giant);
    }

    // A crowd of one makes the smallest giants there are, and the axes take a fixed amount off each time:
    // one giant of 0.284 would end three axes at -0.466, six of 0.135 one axe at -0.115.
    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 1)]
    public void AStepNeverShrinksAGiantToNothingOrInsideOut(int formation, int axes)
    {
        var items = Enumerable.Range(0, axes).Select(i => Item("axe", 30 + 10 * i)).ToArray();
        using var s = Level(minis: 1, items: items);
        s.StartIn(formation);
        var group = Children(s.Crowd.Group(formation));

        s.UntilDistance(30 + 10 * axes);

        Assert.True(s.Contacts("axe").Count >= axes);
        foreach (var giant in group)
        {
            AssertScale(new Vector3(ScaleStep.SmallestSize), giant);
            // Its collider stands on the road the right way up, not below it.
            var box = giant.SceneObject.GetComponent<BoxCollider>()!.Bounds;
            Assert.InRange(box.Min.Y, -0.01f, 0.01f);
            Assert.True(box.Max.Y > 0.1f, $"the collider reaches {box.Max.Y} up");
        }

        Assert.True(s.Until(() => s.Recorder.Events.Any(e => e.Type == PlayEvent.EndType), 60));
        Assert.True(Assert.Single(s.Recorder.Events, e => e.Type == PlayEvent.EndType).Success);
    }
}
