/*
 * Plays short levels with loose minis on the road and inspects the crowd's hierarchy after
 * contact. A giant destroys the loose mini and adds a hidden one to the mini group, while a mini
 * moves the loose object itself into that group. Both take a spawn point if one is left, and
 * otherwise a place behind the crowd. The tests start in a formation that decides which of the two
 * rules acts, then step until the contact or a distance is reached.
 */
using System.Numerics;
using Splitrun.Engine.Contacts;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;

namespace Splitrun.Game.Tests.Obstacles;

/// <summary>Loose minis joining the crowd: absorbed by a giant, picked up by a mini, and when the spawn points run out.</summary>
public class CrowdJoinTests
{
    [Fact]
    public void AGiantAbsorbsALooseMiniIntoANewHiddenMiniAtASpawnPoint()
    {
        // Level 1: the pair of giants stands at x = ±0.9; the loose mini waits on the right one's line.
        using var s = Level(spawnPoints: 3, items: Item("mini", 40, "\"x\": 0.9"));
        s.StartIn(1);
        var loose = s.World.Find("LooseMini")!;
        // Taken before the contact, because absorbing makes the giants grow and the check at the
        // end needs the old scale.
        var before = s.Crowd.StickmanLevel2.GetChild(0).LocalScale;
        var looseAt = loose.Transform.Position;

        var contact = s.UntilContact("absorb");

        Assert.Equal(11, contact.CrowdSize);
        Assert.True(loose.IsDestroyed);
        var cloud = Assert.Single(s.Clouds());
        Assert.True(Vector3.Distance(looseAt, cloud.Transform.Position) < 0.5f, "the puff marks where the loose mini stood");
        var minis = s.Crowd.StickmanLevel4;
        // A joining mini is appended, so the group's last child is the newest one.
        var joined = minis.GetChild(minis.ChildCount - 1);
        Assert.NotSame(loose.Transform, joined);
        Assert.False(joined.SceneObject.ActiveSelf);
        Assert.NotNull(joined.SceneObject.GetComponent<MiniStickman>());
        // It stands where a spawn point stood, moving with the crowd since.
        Assert.Equal(2, s.Crowd.MiniSpawnPos.Count);
        // The crowd has moved on since the level was built, so the world position is brought into
        // the group's frame before it is compared with the laid-out points.
        var place = minis.InverseTransformPoint(joined.Position);
        Assert.Contains(Scenario_SpawnLocal(3), p => Vector3.Distance(p, place) < 1e-3f);
        Assert.Equal(50, s.Vibrator.Requests[^1]);
        s.Step(0.1);
        // Both giants of the pair grow by 0.1 on each axis, not only the one that touched the
        // mini.
        foreach (var giant in Children(s.Crowd.StickmanLevel2)) AssertScale(before + new Vector3(0.1f), giant);
    }

    [Fact]
    public void AMiniPicksUpALooseMiniThatRunsToASpawnPointAndKeepsItsOwnLook()
    {
        using var s = Level(spawnPoints: 3, items: Item("mini", 40));
        s.StartIn(4);
        var loose = s.World.Find("LooseMini")!;
        var box = loose.GetComponent<BoxCollider>()!;

        var contact = s.UntilContact("pick-up");
        double t0 = s.Time;

        var minis = s.Crowd.StickmanLevel4;
        // Same object, new parent: unlike an absorption, nothing is destroyed or created, which is
        // also why no cloud appears below.
        Assert.Same(loose.Transform, minis.GetChild(minis.ChildCount - 1));
        Assert.Equal(11, contact.CrowdSize);
        Assert.Equal(11, s.Crowd.CrowdSize);
        Assert.True(loose.ActiveSelf);
        Assert.False(box.Enabled);
        Assert.Equal("Run", State(loose.Transform));
        Assert.Equal(2, s.Crowd.MiniSpawnPos.Count);
        Assert.Equal(50, s.Vibrator.Requests[^1]);
        Assert.Empty(s.Clouds());

        // The collider is off while the mini runs to its place, so its return marks the end of the
        // run, about 0.35 s after contact.
        s.Until(() => box.Enabled, 1);
        Assert.Equal(0.35, s.Time - t0, 1);
        Assert.Contains(Scenario_SpawnLocal(3), p => Vector3.Distance(p, loose.Transform.LocalPosition) < 1e-3f);
        // Each frame of the run starts a fresh 0.35 s turn; the last one started with the run's last frame.
        s.Step(0.4);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, loose.Transform.Rotation)) > 0.9999f, "turned to world rotation (0, 0, 0)");
        Assert.Equal(1f, loose.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void ALineOfLooseMinisJoinsOneByOneAndNoLooseMiniEverPicksUpOneOfTheCrowd()
    {
        using var s = Level(spawnPoints: 7, items: Item("mini", 40, "\"count\": 6"));
        s.StartIn(4);
        var crowdMinis = Children(s.Crowd.StickmanLevel4);
        // Collected before the run, since joining moves the minis out of the level object and they
        // could no longer be found there.
        var loose = s.World.Roots.Single(r => r.Name == "Level").Transform.Children.Where(c => c.SceneObject.Name == "LooseMini").ToList();
        Assert.Equal(6, loose.Count);

        s.UntilDistance(52);

        Assert.Equal(6, s.Contacts("pick-up").Count);
        Assert.Equal(16, s.Crowd.CrowdSize);
        // Seven points less six joins leaves one; a mini that claimed two points, or joined twice,
        // would show up here.
        Assert.Single(s.Crowd.MiniSpawnPos);
        Assert.All(crowdMinis.Concat(loose), m => Assert.Same(s.Crowd.StickmanLevel4, m.Parent));
    }

    [Fact]
    public void WithNoSpawnPointLeftAnAbsorptionStillAddsAHiddenMiniBehindTheCrowd()
    {
        using var s = Level(spawnPoints: 0, items: [Item("mini", 30), Item("mini", 34)]);
        s.StartIn(0);

        s.UntilDistance(40);

        Assert.Equal(2, s.Contacts("absorb").Count);
        Assert.Equal(12, s.Crowd.CrowdSize);
        var minis = Children(s.Crowd.StickmanLevel4);
        // The first ten children are the starting crowd, so what follows are the two that were
        // absorbed.
        var joined = minis.Skip(10).ToList();
        Assert.All(joined, m => Assert.False(m.SceneObject.ActiveSelf));
        // Two different places behind the starting formation, not on top of each other.
        Assert.All(joined, m => Assert.True(m.LocalPosition.Z < -2));
        // Without points to hand out, each newcomer still needs a place of its own; a fixed
        // fallback position would stack them.
        Assert.True(Vector3.Distance(joined[0].LocalPosition, joined[1].LocalPosition) > 0.5f);
        Assert.Empty(s.Crowd.MiniSpawnPos);
    }

    [Fact]
    public void WithNoSpawnPointLeftAPickUpStillJoinsAndRunsToAPlaceBehindTheCrowd()
    {
        using var s = Level(spawnPoints: 0, items: Item("mini", 40));
        s.StartIn(4);
        var loose = s.World.Find("LooseMini")!;

        s.UntilContact("pick-up");
        // Longer than the 0.35 s run, so the mini has arrived and its collider is on again.
        s.Step(0.5);

        Assert.Equal(11, s.Crowd.CrowdSize);
        Assert.Same(s.Crowd.StickmanLevel4, loose.Transform.Parent);
        Assert.True(loose.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(loose.Transform.LocalPosition.Z < -2);
        Assert.Equal(new[] { "StickmanLevel4" }, s.Crowd.ShownGroupNames());
    }

    // The spawn points Scenario.LevelText lays out, in the mini group's frame.
    private static List<Vector3> Scenario_SpawnLocal(int count) =>
        Enumerable.Range(0, count).Select(i => new Vector3((i % 7 - 3) * 0.55f, 0, -0.55f * (1 + i / 7))).ToList();
}
