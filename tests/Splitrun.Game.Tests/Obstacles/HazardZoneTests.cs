/*
 * Runs small generated levels in which the crowd meets water, lava or turning props, and checks
 * who is taken and what is left. The scene helpers build a level from item text, swipe the crowd
 * to a formation and step frames until a contact or distance is reached, so StartIn has to come
 * before any such wait. Formation 4 shows separate minis and the lower ones used here show giants,
 * which decides whether catching cells or the lava surface act.
 */
using System.Numerics;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;
using Splitrun.Game.Effects;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;

namespace Splitrun.Game.Tests.Obstacles;

/// <summary>Water, lava and the lava surface taking stickmen out of the crowd, and the props that turn.</summary>
public class HazardZoneTests
{
    [Fact]
    public void AWaterZoneTakesTheFirstMiniThatEntersItAndIsSpent()
    {
        // One cell: a stretch narrower than a cell and shorter than a row.
        using var s = Level(items: Item("water", 40, "\"length\": 1, \"width\": 1"));
        s.StartIn(4);
        var zone = s.World.Find("WaterZone")!;

        var contact = s.UntilContact("water");
        // A caught mini leaves its group and becomes a root object, so Single finds it here and
        // also fails if a second one was let go.
        var caught = s.World.Roots.Single(r => r.Name == "StickmanMini");
        // Running on to 50 takes the crowd beyond the stretch, which starts at 40 and is 1 long.
        // The counts below then show that the spent cell takes nobody else: 10 minis less 1 leaves
        // 9.
        s.UntilDistance(50);

        Assert.Single(s.Contacts("water"));
        Assert.Equal(9, contact.CrowdSize);
        Assert.Equal(9, s.Crowd.CrowdSize);
        Assert.Null(caught.Transform.Parent);
        Assert.Equal(0f, caught.Transform.Position.Y);
        Assert.Equal("Water", State(caught.Transform));
        Assert.False(caught.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(zone.GetComponent<Collider>()!.Enabled);
        Assert.Equal(1, s.Vibrations(25));
    }

    [Fact]
    public void AcrossAWideStretchEachCellTakesOneMiniAtMost()
    {
        using var s = Level(minis: 20, items: Item("water", 40, "\"length\": 6"));
        s.StartIn(4);
        var cells = new List<Water>();
        s.World.FindComponents(cells);

        s.UntilDistance(52);

        // A cell disables its collider when it takes a mini, so the disabled colliders count the
        // spent cells. Contacts and losses must both match: 3 spent cells would mean 3 contacts
        // and 17 of the 20 minis left.
        int spent = cells.Count(c => !c.GetComponent<Collider>()!.Enabled);
        Assert.Equal(spent, s.Contacts("water").Count);
        Assert.InRange(spent, 2, cells.Count);
        Assert.Equal(20 - spent, s.Crowd.CrowdSize);
    }

    [Fact]
    public void GiantsWadeThroughWaterAndLavaZonesUntouched()
    {
        using var s = Level(items: [Item("water", 30, "\"length\": 6"), Item("lava", 50, "\"length\": 6")]);
        s.StartIn(0);

        s.UntilDistance(62);

        Assert.Empty(s.Contacts("water"));
        Assert.Empty(s.Contacts("lava"));
        Assert.Empty(s.Contacts("lava-sink"));
        Assert.All(new List<Collider>(Zones<Water>(s).Concat(Zones<Lava>(s))), z => Assert.True(z.Enabled));
    }

    [Fact]
    public void AMiniCaughtInLavaBurnsWithAFireThatGoesWithItAndGoesOut()
    {
        using var s = Level(items: Item("lava", 40, "\"length\": 3, \"width\": 1.5"));
        s.StartIn(4);

        s.UntilContact("lava");

        var caught = s.World.Roots.Single(r => r.Name == "StickmanMini");
        var fire = caught.Transform.Children.Single(c => c.SceneObject.Name == "Fire");
        Assert.True(Vector3.Distance(caught.Transform.Position, fire.Position) < 1e-3f);
        Assert.Equal(0f, caught.Transform.Position.Y);
        Assert.Equal("Water", State(caught.Transform));
        Assert.Empty(s.Contacts("lava-surface"));
        Assert.Empty(s.Contacts("lava-sink"));
        s.Step(FireEffect.BurnTime + FireEffect.DieTime + 0.1);
        Assert.DoesNotContain(caught.Transform.Children, c => c.SceneObject.Name == "Fire");
    }

    [Theory]
    [InlineData(0.7f, true)]
    [InlineData(0.71f, false)]
    public void TheLavaSurfaceTakesEveryGiantOfHeightPointSevenOrLess(float height, bool caught)
    {
        // A pair of giants meets the surface in one frame.
        using var s = Level(items: Item("lava", 40, "\"length\": 6"));
        s.StartIn(1);
        s.ScaleGiants(new Vector3(height));
        var giants = Children(s.Crowd.StickmanLevel2);

        s.UntilContact("lava-surface");

        // The surface contact is reported at either height. Only the sink contacts, one for each
        // giant of the pair, depend on the limit, and 0.7 itself still sinks.
        Assert.Equal(caught ? 2 : 0, s.Contacts("lava-sink").Count);
        foreach (var giant in giants)
        {
            Assert.Equal(caught ? null : s.Crowd.StickmanLevel2, giant.Parent);
            if (!caught) continue;
            Assert.Equal(0f, giant.Position.Y);
            Assert.Equal("Water", State(giant));
            Assert.True(giant.SceneObject.GetComponent<Collider>()!.Enabled);
        }

        // Both giants have left the group by now, and the loss that follows from the empty group
        // is checked one frame later.
        s.Frame();
        Assert.Equal(caught, s.Outcome.isLose);
    }

    [Fact]
    public void OnceTheCrowdHasLostThroughAnEmptyGroupTheLavaSurfaceTakesNobody()
    {
        using var s = Level(items: Item("lava", 40, "\"length\": 6"));
        s.StartIn(1);
        s.ScaleGiants(new Vector3(0.6f));
        // The flag the crowd sets when one of its groups runs empty, set here while the crowd still runs.
        s.Outcome.isLose = true;

        // At 0.6 the giants are under the 0.7 limit, so it is the lose flag alone that keeps the
        // surface from taking them.
        s.UntilDistance(48);

        Assert.Empty(s.Contacts("lava-sink"));
        Assert.Empty(s.Contacts("lava-surface"));
        Assert.All(Children(s.Crowd.StickmanLevel2), g => AssertScale(new Vector3(0.6f), g));
        Assert.Equal(10, s.Crowd.CrowdSize);
    }

    [Fact]
    public void FanBladesTurn625AndRollers300DegreesASecondAboutTheirOwnAxes()
    {
        using var s = Level(dt: 0.02f, items: [Item("fan", 40), Item("roller", 20), Item("roller", 30, "\"reverse\": true")]);
        s.Frame();
        var blades = s.World.Find("Fan")!.Transform.GetChild(0);
        var drums = s.World.Roots.Single(r => r.Name == "Level").Transform.Children
            .Where(c => c.SceneObject.Name == "Roller").Select(r => r.Children.Single(c => c.SceneObject.Name == "Drum")).ToList();
        var before = (blades.LocalRotation, drums[0].LocalRotation, drums[1].LocalRotation);

        s.Frame();

        // One frame lasts 0.02 s here, so 625 degrees a second gives 12.5, 300 gives 6, and the
        // reversed roller gives -6.
        AssertTurn(before.Item1, blades.LocalRotation, Vector3.UnitY, 12.5f);
        AssertTurn(before.Item2, drums[0].LocalRotation, Vector3.UnitX, 6f);
        AssertTurn(before.Item3, drums[1].LocalRotation, Vector3.UnitX, -6f);
    }

    private static void AssertTurn(Quaternion from, Quaternion to, Vector3 axis, float degrees)
    {
        // Since from * turn equals to, this is the turn about the object's own axes, whatever way
        // the object already faced.
        var turn = Quaternion.Inverse(from) * to;
        var expected = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The
        // threshold allows about half a degree, so a drum turning 6 degrees the wrong way, 12 off,
        // fails.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, expected)) > 0.99999f, $"expected {degrees} degrees about {axis}");
    }

    private static IEnumerable<Collider> Zones<T>(Scenario s) where T : Component
    {
        var zones = new List<T>();
        s.World.FindComponents(zones);
        return zones.Select(z => z.GetComponent<Collider>()!);
    }
}
