/*
 * Tests how the items in a level's text become objects in the scene. Built writes a level with a
 * given path and items, starts it and runs one frame; each test then finds its objects by name,
 * tag or component, mostly among the children of the Level root. Positions are compared with
 * samples of the path, or with plain z values where the path is straight. Tags, triggers and
 * components are checked along with the positions.
 */
using System.Numerics;
using Splitrun.Engine.Animation;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;
using Splitrun.Game.Levels;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;

namespace Splitrun.Game.Tests.Levels;

/// <summary>Level items become tagged trigger objects placed by distance along the path and sideways offset.</summary>
public class LevelItemsTests
{
    // Bends right and back, so that the path's right direction turns along the way; within the camera's view at any offset.
    private static readonly Vector3[] Bend = [new(0, 0, 0), new(0, 0, 30), new(1.2f, 0, 40), new(1.2f, 0, 120), new(0, 0, 130), new(0, 0, 180)];

    /// <summary>
    /// Runs one frame before handing the scene over, so the tests look at a level that has been
    /// through its first frame. The caller owns the scenario and has to dispose of it.
    /// </summary>
    private static Scenario Built(Vector3[] path, params string[] items)
    {
        var s = Scenario.WithLevel(Scenario.LevelText(path, items: items));
        s.Frame();
        return s;
    }

    /// <summary>
    /// Single makes this fail if the level was built twice or not at all.
    /// </summary>
    private static Transform LevelRoot(Scenario s) => s.World.Roots.Single(r => r.Name == "Level").Transform;

    /// <summary>
    /// All kinds share one placement rule, so one test covers them. Name and tag are separate
    /// columns because they can differ: a pin is tagged Labut, and the object Spikes has the tag
    /// Spike.
    /// </summary>
    [Theory]
    [InlineData("axe", "", "Axe", "Axe", typeof(TrapAxe))]
    [InlineData("pin", "", "Pin", "Labut", null)]
    [InlineData("spike", ", \"width\": 3", "Spikes", "Spike", null)]
    [InlineData("roller", ", \"width\": 3", "Roller", "Roller", null)]
    [InlineData("tuto1", "", "Tuto1", "Tuto1", null)]
    [InlineData("tuto2", "", "Tuto2", "Tuto2", null)]
    [InlineData("tuto3", "", "Tuto3", "Tuto3", null)]
    [InlineData("tuto4", "", "Tuto4", "Tuto4", null)]
    public void AnItemStandsOnThePathAtItsDistanceShiftedAlongTheRightAndTurnedWithThePath(string kind, string extra, string name, string tag, Type? component)
    {
        using var s = Built(Bend, Item(kind, 45, "\"x\": 1.5" + extra));
        var path = LevelRoot(s).SceneObject.GetComponent<LevelContent>()!.Path;
        var sample = path.SampleAtDistance(45);

        var item = LevelRoot(s).Children.Single(c => c.SceneObject.Name == name);

        Assert.Equal(tag, item.SceneObject.Tag);
        // Distance 45 lies beyond the first bend, so the path is off x = 0 there, and an item
        // placed by its z and x alone would miss. The item belongs 1.5 along the path's own right
        // direction.
        Assert.True(Vector3.Distance(sample.Position + sample.Right * 1.5f, item.Position) < 1e-3f);
        // A quaternion and its negative stand for the same rotation, so the sign of the dot
        // product is dropped; a value near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(sample.Rotation, item.Rotation)) > 0.99999f);
        Assert.True(item.SceneObject.GetComponent<BoxCollider>()!.IsTrigger);
        if (component is not null) Assert.Contains(item.SceneObject.Components, c => c.GetType() == component);
    }

    /// <summary>
    /// The box has to reach from the ground to well above the deck, as a crowd may come through on
    /// either level.
    /// </summary>
    [Fact]
    public void TheFinishIsATallBoxSoACrowdRunningOnAfterAFanFlightCrossesItToo()
    {
        using var s = Built(Bend);
        var finish = LevelRoot(s).Children.Single(c => c.SceneObject.CompareTag("Finish"));
        var box = finish.SceneObject.GetComponent<BoxCollider>()!;

        Assert.True(box.Bounds.Max.Y > LevelItems.DeckHeight + 2);
        Assert.True(box.Bounds.Min.Y <= 0);
    }

    [Fact]
    public void ATunnelBreaksThroughATriggerChildAndARollerTurnsItsDrumTheWayItIsTold()
    {
        using var s = Built(Bend, Item("tunnel", 40), Item("roller", 60, "\"reverse\": true, \"width\": 3, \"x\": 2"));
        var tunnel = LevelRoot(s).Children.Single(c => c.SceneObject.Name == "Tunnel");
        // The component sits on a child and not on the Tunnel object itself, so the search goes
        // one step down.
        var trigger = tunnel.Children.Single(c => c.SceneObject.GetComponent<TrapTunnel>() is not null);
        var roller = LevelRoot(s).Children.Single(c => c.SceneObject.Name == "Roller");

        Assert.NotNull(trigger.SceneObject.GetComponent<BoxCollider>());
        Assert.True(roller.Children.Single(c => c.SceneObject.GetComponent<TrapRoll>() is not null).SceneObject.GetComponent<TrapRoll>()!.y);
        // The width given in the file goes to the collider on the roller itself, while the turning
        // part is a child of it.
        Assert.Equal(3f, roller.SceneObject.GetComponent<BoxCollider>()!.Size.X);
    }

    [Fact]
    public void ALavaStretchHasItsLockMarkersItsSurfaceOverTheWholeStretchAndCatchingCells()
    {
        using var s = Built([new(0, 0, 0), new(0, 0, 100), new(0, 0, 200)], Item("lava", 40, "\"length\": 10"));
        var stretch = LevelRoot(s).Children.Single(c => c.SceneObject.Name == "LavaStretch");
        var start = stretch.Children.Single(c => c.SceneObject.CompareTag("LavStart"));
        var end = stretch.Children.Single(c => c.SceneObject.CompareTag("LavEnd"));
        var surface = stretch.Children.Single(c => c.SceneObject.CompareTag("Lav"));
        var cells = stretch.Children.Where(c => c.SceneObject.GetComponent<Lava>() is not null).ToList();

        Assert.Equal(40f, start.Position.Z, 3);
        Assert.Equal(50f, end.Position.Z, 3);
        Assert.NotNull(surface.SceneObject.GetComponent<Lav>());
        var bounds = surface.SceneObject.GetComponent<BoxCollider>()!.Bounds;
        // The surface may stop up to one unit short of each marker, but must not reach beyond the
        // stretch from 40 to 50.
        Assert.InRange(bounds.Min.Z, 40f, 41f);
        Assert.InRange(bounds.Max.Z, 49f, 50f);
        Assert.Equal(8f, bounds.Max.X - bounds.Min.X, 3);
        // Five cells across the 8-wide road, a row every 2.5 along it.
        Assert.Equal(5 * 4, cells.Count);
        Assert.All(cells, c => Assert.Equal("Lava", c.SceneObject.Tag));
    }

    [Fact]
    public void WaterIsCellsOfCatchingZonesOverTheStretch()
    {
        using var s = Built([new(0, 0, 0), new(0, 0, 100), new(0, 0, 200)], Item("water", 40, "\"length\": 6, \"width\": 3, \"x\": -2"));
        var cells = new List<Water>();
        s.World.FindComponents(cells);

        // The count is exact for a stretch 6 long and 3 wide; another size gives another number of
        // cells.
        Assert.Equal(2 * 3, cells.Count);
        Assert.All(cells, c =>
        {
            var b = c.GetComponent<BoxCollider>()!.Bounds;
            // A width of 3 around x = -2 covers -3.5 to -0.5. The thousandth of slack allows for
            // rounding at the outer edges.
            Assert.InRange(b.Min.X, -3.5f - 1e-3f, -0.5f);
            Assert.InRange(b.Max.X, -3.5f, -0.5f + 1e-3f);
            Assert.InRange(b.Min.Z, 40f, 46f);
        });
    }

    [Fact]
    public void LooseMinisStandInALineOneApartFacingTheCrowdReadyToJoinIt()
    {
        using var s = Built(Bend, Item("mini", 50, "\"count\": 4, \"x\": -1"));
        var path = LevelRoot(s).SceneObject.GetComponent<LevelContent>()!.Path;
        var minis = LevelRoot(s).Children.Where(c => c.SceneObject.Name == "LooseMini").ToList();

        Assert.Equal(4, minis.Count);
        for (int i = 0; i < 4; i++)
        {
            // Relies on the minis being children in the order they stand along the path: the first
            // at 50, the last at 53.
            var sample = path.SampleAtDistance(50 + i);
            var mini = minis[i].SceneObject;
            Assert.True(Vector3.Distance(sample.Position - sample.Right, minis[i].Position) < 1e-3f);
            // The minis look back along the path, so their forward is opposite to the path's and
            // the dot product is close to -1.
            Assert.True(Vector3.Dot(sample.Forward, minis[i].Forward) < -0.999f);
            Assert.Equal("StickmanM", mini.Tag);
            Assert.NotNull(mini.GetComponent<MiniStickman>());
            Assert.NotNull(mini.GetComponent<BoxCollider>());
            Assert.NotNull(mini.GetComponent<Animator>());
        }
    }

    [Fact]
    public void AFanBeforeTheFinishGetsADeckAtTheFlightsHeightUpToTheFinish()
    {
        using var s = Built([new(0, 0, 0), new(0, 0, 100), new(0, 0, 200)], Item("fan", 120));
        var deck = LevelRoot(s).Children.Single(c => c.SceneObject.Name == "SkyDeck");
        var top = deck.Children.Single(c => c.SceneObject.Name == "Deck");
        var fan = s.World.Find("Fan")!;
        // The blades are expected as the fan's first child; another child put in front of them
        // breaks this test.
        var blades = fan.Transform.GetChild(0);

        // Position is the middle of the deck, so half its height is added to get the surface the
        // crowd runs on.
        Assert.Equal(LevelItems.DeckHeight, top.Position.Y + top.LocalScale.Y / 2, 3);
        // The deck may begin only some way after the fan at 120, a distance that grows with
        // FanFlight.Delay, and must reach at least 195 of the path's 200.
        Assert.True(top.Position.Z - top.LocalScale.Z / 2 > 120 + 5 * FanFlight.Delay);
        Assert.True(top.Position.Z + top.LocalScale.Z / 2 >= 195);
        Assert.Equal("Blades", blades.SceneObject.Name);
        Assert.Equal("Fan", fan.Tag);
        Assert.Equal(120f, fan.Transform.Position.Z, 3);
        Assert.NotNull(fan.GetComponent<TrapFan>());
    }
}
