/*
 * Runs levels with rollers at set distances and checks what the recorder, the crowd and the drawn
 * shapes show afterwards. Apart from the bend test, each test builds a straight level, lets
 * StartIn swipe to a formation (4 shows minis, lower numbers giants) and steps to a contact or a
 * distance before asserting. Groups are read only after StartIn, once the formation has settled.
 * The bend test never starts the level: it runs one frame and measures the roller's shapes against
 * the path.
 */
using System.Numerics;
using Splitrun.Engine.Services;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;

namespace Splitrun.Game.Tests.Obstacles;

/// <summary>Rollers take the minis that touch them and let giants pass.</summary>
public class RollerTests
{
    [Fact]
    public void ARollerOverHalfTheRoadTakesTheMinisOnThatSideEachInACloud()
    {
        using var s = Level(minis: 14, items: Item("roller", 40, "\"x\": 2, \"width\": 4"));
        s.StartIn(4);
        // Both lists are taken before the contact, so they still hold minis that are destroyed
        // later. The roller spans x 0 to 4; minis within 0.1 of the middle are in neither list,
        // since either result would do for them.
        var right = Children(s.Crowd.StickmanLevel4).Where(m => m.LocalPosition.X > 0.1f).ToList();
        var left = Children(s.Crowd.StickmanLevel4).Where(m => m.LocalPosition.X < -0.1f).ToList();

        var first = s.UntilContact("roller");
        // Several minis can touch in one frame, and their contacts then share the same T. Puffs
        // are counted in that same frame because Clouds sees only those still alive.
        int atOnce = s.Contacts("roller").Count(c => c.T == first.T);
        Assert.Equal(atOnce, s.Clouds().Count);
        // Each report counts the minis this frame's rollers have not taken yet.
        Assert.Equal(13, first.CrowdSize);
        s.UntilDistance(50);

        // The count comes from the contacts rather than from the right-hand list, as a mini near
        // the middle may be taken too. One contact must match one 25 ms vibration and one mini
        // fewer.
        int taken = s.Contacts("roller").Count;
        Assert.Equal(taken, s.Vibrations(25));
        Assert.Equal(14 - taken, s.Crowd.CrowdSize);
        Assert.All(right, m => Assert.True(m.SceneObject.IsDestroyed));
        Assert.All(left, m => Assert.False(m.SceneObject.IsDestroyed));
        Assert.True(s.Crowd.canMove);
    }

    // On a bend, the whole road's roller and half-road ones on the bend's outside and inside.
    [Theory]
    [InlineData(0f, 8f)]
    [InlineData(2f, 4f)]
    [InlineData(-2f, 4f)]
    [InlineData(3f, 2f)]
    public void ARollerOnABendStaysInsideTheRoadsEdges(float x, float width)
    {
        // The road shifts 2.5 sideways between z 30 and 45, so a roller at 36 sits inside the
        // bend.
        var bend = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 30), new Vector3(2.5f, 0, 45), new Vector3(2.5f, 0, 60), new Vector3(0, 0, 75), new Vector3(0, 0, 100) };
        string roller = Item("roller", 36, $"\"x\": {N(x)}, \"width\": {N(width)}");
        using var s = Scenario.WithLevel(Scenario.LevelText(bend, items: roller));
        s.Frame();
        var road = s.World.FindComponent<Splitrun.Game.Levels.Road>()!;
        var path = road.path!;
        float half = road.width / 2;

        var shapes = new List<Splitrun.Engine.Rendering.MeshRenderer>();
        s.Object("Roller").GetComponentsInChildren(shapes);
        Assert.NotEmpty(shapes);
        float worst = float.MinValue;
        foreach (var shape in shapes)
        {
            for (int k = 0; k < 8; k++)
            {
                // The bits of k choose the sign on each axis: k = 5 gives (0.5, -0.5, 0.5). Box
                // corners are used for round shapes too, which makes the limit stricter for them.
                var corner = new Vector3(k % 2 - 0.5f, k / 2 % 2 - 0.5f, k / 4 - 0.5f);
                var p = shape.Transform.TransformPoint(corner);
                // Sideways from the road's middle at the nearest point of the path.
                float best = float.MaxValue, side = 0;
                // Searches 6 to either side of the roller in steps of 0.02 and keeps the sample
                // with the smallest offset along the road, whose sideways offset is then the
                // corner's distance from the middle.
                for (float d = 30; d <= 42; d += 0.02f)
                {
                    var at = path.SampleAtDistance(d);
                    var flat = new Vector3(p.X - at.Position.X, 0, p.Z - at.Position.Z);
                    float along = Vector3.Dot(flat, Vector3.Normalize(Vector3.Cross(at.Right, Vector3.UnitY)));
                    if (MathF.Abs(along) < best)
                    {
                        best = MathF.Abs(along);
                        side = Vector3.Dot(flat, at.Right);
                    }
                }

                // Negative while the corner is inside the edge: 2.5 sideways on a half width of 3
                // would give -0.5.
                worst = MathF.Max(worst, MathF.Abs(side) - half);
            }
        }

        Assert.True(worst <= 0.02f, $"a part of the roller reaches {worst:0.00} past the road's edge");
    }

    [Fact]
    public void TheLastMiniUnderARollerLosesTheLevelOnce()
    {
        using var s = Level(minis: 1, items: Item("roller", 40));
        s.StartIn(4);

        s.UntilContact("roller");
        // Leaves time after the contact for a second end event to appear, which Assert.Single
        // would catch.
        s.Step(1.5);

        Assert.Equal(0, s.Crowd.CrowdSize);
        Assert.True(s.Outcome.isLose);
        Assert.False(s.Crowd.canMove);
        Assert.False(Assert.Single(s.Recorder.Events, e => e.Type == PlayEvent.EndType).Success);
    }

    [Fact]
    public void GiantsRollOverRollers()
    {
        using var s = Level(items: [Item("roller", 30), Item("roller", 40, "\"reverse\": true")]);
        s.StartIn(3);

        s.UntilDistance(46);

        Assert.Empty(s.Contacts());
        Assert.Equal(10, s.Crowd.CrowdSize);
        // A split giant measures 0.135 per mini, so an untouched crowd of ten keeps 1.35 on each
        // axis.
        Assert.All(Children(s.Crowd.StickmanLevelSplit), g => AssertScale(new Vector3(10 * 0.135f), g, 1e-3f));
    }

    // Nothing is drawn through a giant: the drum drops out of sight before the giant's stride reaches it and
    // comes back up once it is past, at every giant formation; minis still meet it standing.
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "\"x\": 1.5, \"width\": 3")]
    [InlineData(3, "\"x\": -1.5, \"width\": 3")]
    public void ARollerDropsOutOfTheWayOfEveryGiantAndRisesBehindIt(int formation, string extra)
    {
        using var s = Level(minis: 12, items: Item("roller", 40, extra));
        s.StartIn(formation);
        var roller = s.Live<Splitrun.Game.Effects.RollerGiveWay>().Single();
        // The drum is reached by child index; the name check below fails first if the order of the
        // children changes.
        var drum = roller.Transform.GetChild(2);
        Assert.Equal("Drum", drum.SceneObject.Name);
        Assert.Equal(0, roller.Sunk);

        bool sunkInTime = true;
        while (s.Crowd.distance < 48)
        {
            s.Frame();
            foreach (var giant in Children(s.Crowd.Group(formation)))
            {
                // A giant's feet over the drum's span while the drum still shows above the road.
                var local = roller.Transform.InverseTransformPoint(giant.Position);
                // Only the distance along the road counts, so a half-road drum must also drop for
                // giants that pass beside it.
                if (MathF.Abs(local.Z) < 0.6f && drum.LocalPosition.Y > -0.5f) sunkInTime = false;
            }
        }

        Assert.True(sunkInTime, "a giant walked through the standing drum");
        s.Step(2);
        Assert.Equal(0, roller.Sunk);
    }

    [Fact]
    public void ARollerStaysUpForMinis()
    {
        using var s = Level(minis: 14, items: Item("roller", 40, "\"x\": 2, \"width\": 4"));
        s.StartIn(4);
        var roller = s.Live<Splitrun.Game.Effects.RollerGiveWay>().Single();
        s.UntilContact("roller");
        // Read in the frame of the contact itself, so the minis met a drum that had not begun to
        // sink.
        Assert.Equal(0, roller.Sunk);
    }
}
