using System.Numerics;
using Splitrun.Engine.Services;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;
using Splitrun.Game.Input;

namespace Splitrun.Game.Tests.Obstacles;

/// <summary>The axe and the tunnel at every formation level, touched by the crowd's giants for real.</summary>
public class TrapTests
{
    private const float TrapAt = 40;

    /// <summary>
    /// Brings the crowd to <paramref name="formation"/> before the trap. At level 4 the split into minis is
    /// timed so that the old group's giants, still showing while they squash, are the ones to touch it.
    /// </summary>
    /// <param name="front">Where the trap's trigger begins along the path.</param>
    private static void Approach(Scenario s, int formation, float front)
    {
        if (formation < 4)
        {
            s.StartIn(formation);
            return;
        }

        s.StartIn(3);
        s.UntilDistance(front - 1.2f);
        s.QuickSwipe(SwipeDirection.Left);
        Assert.Equal(4, s.Crowd.stickmanLevel);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 6)]
    [InlineData(4, 0)]
    public void EachGiantOnTheAxeVibratesPuffsAtTheGroupAndShrinksItAndTheAxeStays(int formation, int stepped)
    {
        using var s = Level(items: Item("axe", TrapAt));
        Approach(s, formation, TrapAt - 0.3f);
        var group = formation < 4 ? Children(s.Crowd.Group(formation)) : [];
        var before = group.Select(g => g.LocalScale).ToList();
        int vibrations = s.Vibrator.Requests.Count;

        var first = s.UntilContact("axe");

        int atOnce = s.Contacts("axe").Count(c => c.T == first.T);
        Assert.Equal(formation, first.Formation);
        Assert.Equal(atOnce, s.Vibrator.Requests.Count - vibrations);
        Assert.Equal(atOnce * stepped, s.Clouds().Count);
        s.Step(0.1);
        for (int i = 0; i < group.Count; i++) AssertScale(before[i] - new Vector3(0.25f), group[i]);

        s.UntilDistance(TrapAt + 6);
        int frames = s.Contacts("axe").Select(c => c.T).Distinct().Count();
        Assert.Equal(10, s.Crowd.CrowdSize);
        Assert.NotNull(s.World.Find("Axe"));
        // Rows that meet the axe one after the other each step the whole group again.
        for (int i = 0; i < group.Count; i++) AssertScale(before[i] - new Vector3(0.25f * frames), group[i]);
        if (formation < 4) Assert.Equal(formation >= 2 ? 2 : 1, frames);
    }

    [Theory]
    [InlineData(0, 2, 1)]
    [InlineData(1, 2, 2)]
    [InlineData(2, 1, 4)]
    [InlineData(3, 1, 6)]
    [InlineData(4, 0, 0)]
    public void TheFirstGiantInTheTunnelCostsItsStickmenShrinksTheGroupAndBreaksIt(int formation, int removed, int puffs)
    {
        // The tunnel's trigger is its mouth, 2 before its middle.
        using var s = Level(minis: 5, items: Item("tunnel", TrapAt));
        Approach(s, formation, TrapAt - 2.3f);
        var tunnel = s.World.Find("Tunnel")!;
        var where = tunnel.Transform.Position;
        var minis = Children(s.Crowd.StickmanLevel4);
        var group = formation < 4 ? Children(s.Crowd.Group(formation)) : [];
        var before = group.Select(g => g.LocalScale).ToList();

        var contact = s.UntilContact("tunnel");

        Assert.Equal(5 - removed, contact.CrowdSize);
        Assert.Equal(5 - removed, s.Crowd.CrowdSize);
        // The first minis as they stood, child 0 first.
        for (int i = 0; i < 5; i++) Assert.Equal(i < removed, minis[i].SceneObject.IsDestroyed);
        Assert.Equal(puffs, s.Clouds().Count);
        Assert.True(tunnel.IsDestroyed);
        var broken = s.World.Roots.Single(r => r.Name == "TFractured");
        Assert.True(Vector3.Distance(where, broken.Transform.Position) < 1e-3f);
        Assert.Equal(Quaternion.Identity, broken.Transform.Rotation);
        Assert.Equal(50, s.Vibrator.Requests[^1]);
        s.Step(0.1);
        for (int i = 0; i < group.Count; i++) AssertScale(before[i] - new Vector3(0.2f), group[i]);
        s.UntilDistance(TrapAt + 6);
        Assert.Single(s.Contacts("tunnel"));
    }

    [Fact]
    public void MinisRunThroughTheAxeAndTheTunnelUntouched()
    {
        using var s = Level(items: [Item("axe", 30), Item("tunnel", 45)]);
        s.StartIn(4);

        s.UntilDistance(55);

        Assert.Empty(s.Contacts());
        Assert.NotNull(s.World.Find("Tunnel"));
        Assert.Equal(10, s.Crowd.CrowdSize);
        Assert.Empty(s.Clouds());
    }

    [Fact]
    public void ATunnelThatWantsTwoStickmenFromACrowdOfOneTakesItAndTheLevelIsLostOnce()
    {
        using var s = Level(minis: 1, items: Item("tunnel", TrapAt));
        s.StartIn(0);

        var contact = s.UntilContact("tunnel");
        s.Step(1.5);

        Assert.Equal(0, contact.CrowdSize);
        Assert.Equal(0, s.Crowd.CrowdSize);
        Assert.True(s.Outcome.isLose);
        var end = Assert.Single(s.Recorder.Events, e => e.Type == PlayEvent.EndType);
        Assert.False(end.Success);
    }
}
