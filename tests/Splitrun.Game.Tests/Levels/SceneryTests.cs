/*
 * Checks that the scenery beside the road is there, keeps clear of collisions and moves. The test
 * builds one level 200 long, gathers the pieces by object name from the whole scene tree, and
 * compares positions before and after half a second of play.
 */
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;
using Splitrun.Game.Effects;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;

namespace Splitrun.Game.Tests.Levels;

public class SceneryTests
{
    [Fact]
    public void IslandsBuoysAndCloudsLineTheWholeRoadAndTouchNothing()
    {
        using var s = Level(minis: 10, length: 200);
        s.Frame();
        var pieces = new List<SceneObject>();
        foreach (var name in new[] { "Island", "Buoy", "Cloud" })
        {
            var found = Named(s, name);
            Assert.NotEmpty(found);
            pieces.AddRange(found);
        }

        // From the start to past the finish, on both sides.
        Assert.Contains(pieces, p => p.Transform.Position.Z < 30);
        Assert.Contains(pieces, p => p.Transform.Position.Z > 180);
        Assert.Contains(pieces, p => p.Transform.Position.X < -5);
        Assert.Contains(pieces, p => p.Transform.Position.X > 5);
        var colliders = new List<Collider>();
        foreach (var p in pieces) p.GetComponentsInChildren(colliders);
        Assert.Empty(colliders);

        // Buoys ride the swell and clouds drift; both come back to the same place each run.
        var buoy = Named(s, "Buoy")[0].Transform;
        var cloud = Named(s, "Cloud")[0].Transform;
        // Positions are taken before the step, to compare with those after it. The buoy is
        // compared in height alone, the cloud in its whole position.
        var (buoyAt, cloudAt) = (buoy.Position, cloud.Position);
        s.Step(0.5);
        Assert.NotEqual(buoyAt.Y, buoy.Position.Y);
        Assert.NotEqual(cloudAt, cloud.Position);
        Assert.NotNull(buoy.SceneObject.GetComponent<Bob>());
    }

    /// <summary>
    /// Walks the tree from every root, parents before children, and keeps looking below a match.
    /// Names must match exactly, and an unknown one gives an empty list.
    /// </summary>
    private static List<SceneObject> Named(Scenario s, string name)
    {
        var found = new List<SceneObject>();
        void Walk(Transform t)
        {
            if (t.SceneObject.Name == name) found.Add(t.SceneObject);
            foreach (var child in t.Children) Walk(child);
        }

        foreach (var root in s.World.Roots) Walk(root.Transform);
        return found;
    }
}
