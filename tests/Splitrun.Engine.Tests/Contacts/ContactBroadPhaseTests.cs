/*
 * Checks the world's contact sweep for correct pairs and for garbage. The random test keeps its
 * own model of which pairs should be touching: after a step it compares the model with the pairs
 * the world remembers and with those PairLog heard, then changes the scene and drops from the
 * model what the world has to forget. The other two tests let Runner carry a crowd along, warm the
 * world up, and only then measure allocation, so that growing storage stays out of the count.
 */
using System.Numerics;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Tests.Contacts;

public class ContactBroadPhaseTests
{
    /// <summary>
    /// Carries its object along z by Speed times the frame time, which is 5/60 of a unit per step
    /// at the default speed.
    /// </summary>
    private sealed class Runner : Component
    {
        public float Speed = 5;

        protected internal override void OnFrame() => Transform.Position += new Vector3(0, 0, Speed * World.DeltaTime);
    }

    private sealed class ContactCounter : Component
    {
        public int Count;

        protected internal override void OnContact(Collider other) => Count++;
    }

    private sealed class PairLog : Component
    {
        /// <summary>
        /// Shared by the loggers of a scene and set as the component is added. Entries are ordered
        /// (receiver, other), so a pair heard on both sides leaves two.
        /// </summary>
        public HashSet<(Collider, Collider)> Heard = null!;

        protected internal override void OnContact(Collider other) => Heard.Add((GetComponent<Collider>()!, other));
    }

    /// <summary>
    /// Random scenes stepped frame by frame, against every pair tested the slow way: the pairs remembered
    /// are exactly those overlapping now, and the pairs delivered are exactly the new ones.
    /// </summary>
    [Fact]
    public void SweepFindsExactlyThePairsABruteForceFinds()
    {
        // The fixed seed makes a failing frame and pair come back on the next run.
        var random = new Random(5);
        var world = new World();
        var heard = new HashSet<(Collider, Collider)>();
        var colliders = new List<Collider>();
        var bodies = new[] { Make(world, "crowdA", null, body: true), Make(world, "crowdB", null, body: true) };
        // Colliders hang under a group and not directly under the body, so that an object between
        // the two can be switched off.
        var groups = new[] { Make(world, "groupA", bodies[0]), Make(world, "groupB", bodies[1]) };
        var remembered = new HashSet<(Collider, Collider)>();
        var axes = new HashSet<int>();

        void AddCollider(SceneObject? parent)
        {
            var obj = Make(world, "c", parent);
            obj.Transform.Position = RandomPoint(random, 6, 30);
            obj.Transform.EulerAngles = new Vector3(random.Next(4) * 30, random.Next(6) * 30, 0);
            Collider c = random.Next(3) == 0
                ? obj.AddComponent<SphereCollider>(s => s.Radius = 0.2f + random.NextSingle())
                : obj.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.3f + random.NextSingle() * 2, 1, 0.3f + random.NextSingle() * 2));
            obj.AddComponent<PairLog>(p => p.Heard = heard);
            colliders.Add(c);
        }

        for (int i = 0; i < 20; i++) AddCollider(groups[i % 2]);
        for (int i = 0; i < 40; i++) AddCollider(null);
        // Bodies may carry colliders of their own.
        foreach (var b in bodies)
        {
            colliders.Add(b.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 2)));
            b.AddComponent<PairLog>(p => p.Heard = heard);
        }

        for (int frame = 0; frame < 300; frame++)
        {
            // Cleared before the step, so that it holds only what this step delivers.
            heard.Clear();
            world.Step(1 / 60f);
            axes.Add(world.Contacts.SweepAxis);

            var now = new HashSet<(Collider, Collider)>();
            for (int i = 0; i < colliders.Count; i++)
            {
                for (int j = i + 1; j < colliders.Count; j++)
                {
                    var a = colliders[i];
                    var b = colliders[j];
                    // Two loose colliders both have a null body and so make no pair, and neither
                    // do two under the same body.
                    bool expected = Counts(a) && Counts(b) && a.AttachedBody != b.AttachedBody
                        && (a.AttachedBody is not null || b.AttachedBody is not null) && a.Overlaps(b);
                    Assert.True(expected == world.Contacts.AreTouching(a, b), $"frame {frame}: pair {i},{j} expected {expected}");
                    if (!expected) continue;
                    // The tuple follows list order, and removals do not reorder the rest, so a
                    // lasting pair has the same key in the next frame.
                    now.Add((a, b));
                    bool isNew = !remembered.Contains((a, b));
                    Assert.True(isNew == heard.Contains((a, b)), $"frame {frame}: pair {i},{j} new {isNew}");
                    Assert.True(isNew == heard.Contains((b, a)), $"frame {frame}: pair {j},{i} new {isNew}");
                }
            }

            // The loops above see only listed colliders; equal totals also rule out remembered
            // pairs with a destroyed one.
            Assert.Equal(now.Count, world.Contacts.TouchingCount);
            remembered = now;

            // Between frames: move things, switch some off and on, destroy and add a few, and now and
            // then stretch the whole scene sideways so the sweep axis has reason to change.
            float stretch = frame % 100 < 50 ? 1 : 12;
            foreach (var c in colliders.ToArray())
            {
                int roll = random.Next(100);
                var t = c.Transform;
                // Only loose boxes are destroyed; a child of a group or an object with a Body goes
                // on to the toggles below. Pairs of a destroyed collider may stay in the model,
                // because it has left the list and is not looked up again.
                if (c is BoxCollider && t.Parent is null && t.SceneObject.GetComponent<Body>() is null && roll < 2)
                {
                    t.SceneObject.Destroy();
                    colliders.Remove(c);
                    continue;
                }

                if (roll < 6) c.Enabled = !c.Enabled;
                else if (roll < 9) t.SceneObject.SetActive(!t.SceneObject.ActiveSelf);
                else if (roll < 50)
                {
                    // Halving y keeps it within 0.5 of zero: at 0.5 with a push of 0.5 it becomes
                    // (0.5 + 0.5) * 0.5 = 0.5 again, so colliders stay level enough to meet. The x
                    // limit is 6, or 72 while stretched, so this move also brings strays back once
                    // the stretch ends.
                    var p = t.Position + RandomPoint(random, 0.4f, 0.4f);
                    t.Position = new Vector3(Math.Clamp(p.X, -6 * stretch, 6 * stretch), p.Y * 0.5f, p.Z);
                }
                else if (roll < 52 && stretch > 1) t.Position = new Vector3(t.Position.X * stretch, t.Position.Y, t.Position.Z);

                if (!t.SceneObject.IsDestroyPending)
                {
                    // Off or deactivated: forgotten at once.
                    if (!c.Enabled || !t.SceneObject.ActiveInHierarchy) remembered.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
                }
            }

            if (frame % 7 == 0) AddCollider(random.Next(2) == 0 ? null : groups[random.Next(2)]);
            // The shift lies between -0.09 and 0.21, so the bodies drift forward on average and
            // carry their children past the loose colliders.
            foreach (var b in bodies) b.Transform.Position += new Vector3(0, 0, 0.3f * (random.NextSingle() - 0.3f));
            if (frame % 50 == 25) groups[0].SetActive(!groups[0].ActiveSelf);
            // Switching the group off ends its pairs without going through the loop above, so the
            // model has to drop them here.
            if (!groups[0].ActiveInHierarchy) remembered.RemoveWhere(p => !p.Item1.SceneObject.ActiveInHierarchy || !p.Item2.SceneObject.ActiveInHierarchy);
        }

        // Without a change of axis the run would prove nothing about pairs surviving one.
        Assert.True(axes.Count > 1, "the sweep axis never changed");
    }

    [Fact]
    public void SteadyFrameAllocatesNothing()
    {
        var world = new World();
        var crowd = world.CreateObject("crowd");
        crowd.AddComponent<Body>();
        crowd.AddComponent<Runner>();
        for (int i = 0; i < 200; i++)
        {
            var mini = world.CreateObject($"m{i}", crowd.Transform);
            // Ten to a row, 0.3 apart, with boxes 0.25 wide: i = 57 lands at x 0.6, z -1.5.
            mini.Transform.LocalPosition = new Vector3(i % 10 * 0.3f - 1.5f, 0, i / 10 * 0.3f - 3f);
            mini.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.25f, 1, 0.25f));
        }

        // A long zone the crowd stays inside (remembered pairs every frame) and obstacles out of its way.
        world.CreateObject("zone").AddComponent<BoxCollider>(b => b.Size = new Vector3(10, 1, 2000));
        for (int i = 0; i < 300; i++)
        {
            var o = world.CreateObject($"o{i}");
            o.Transform.Position = new Vector3(i % 2 == 0 ? -20 : 20, 0, i * 3);
            o.AddComponent<BoxCollider>();
        }

        for (int i = 0; i < 10; i++) world.Step(1 / 60f);
        Assert.Equal(200, world.Contacts.TouchingCount);

        // Counts this thread only, so tests running in parallel do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) world.Step(1 / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(200, world.Contacts.TouchingCount);
        // 130 steps of 5/60 come to about 10.8, which shows that the crowd was really moving while
        // measured.
        Assert.True(crowd.Transform.Position.Z > 10);
    }

    [Fact]
    public void FramesWithNewContactsAllocateNothingOnceWarm()
    {
        var world = new World();
        var crowd = world.CreateObject("crowd");
        crowd.AddComponent<Body>();
        crowd.AddComponent<Runner>(r => r.Speed = 10);
        for (int i = 0; i < 200; i++)
        {
            var mini = world.CreateObject($"m{i}", crowd.Transform);
            mini.Transform.LocalPosition = new Vector3(i % 14 * 0.35f - 2.3f, 0, i / 14 * 0.35f - 2.5f);
            mini.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.3f, 1, 0.3f));
            mini.AddComponent<ContactCounter>();
        }

        var random = new Random(3);
        for (int i = 0; i < 300; i++)
        {
            var o = world.CreateObject($"o{i}");
            o.Transform.Position = new Vector3(random.NextSingle() * 6 - 3, 0, i * 0.5f);
            o.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 1, 0.5f));
        }

        // The first run through the obstacles grows the pair sets to their working size.
        void RunThrough()
        {
            // The 1020 steps of 1/6 unit carry the crowd from z -5 to 165, past the last obstacle
            // at 149.5. It is clear of obstacles at both ends, so no pair carries over and a
            // second run meets the same contacts.
            crowd.Transform.Position = new Vector3(0, 0, -5);
            for (int i = 0; i < 60 * 17; i++) world.Step(1 / 60f);
        }

        RunThrough();
        int firstRun = TotalHeard(crowd);
        long before = GC.GetAllocatedBytesForCurrentThread();
        RunThrough();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(firstRun > 1000, $"only {firstRun} contacts");
        // The counters are not reset between runs, so an identical second run doubles the sum.
        Assert.Equal(2 * firstRun, TotalHeard(crowd));
        Assert.Equal(0, allocated);
    }

    private static int TotalHeard(SceneObject crowd)
    {
        int sum = 0;
        for (int i = 0; i < crowd.Transform.ChildCount; i++) sum += crowd.Transform.GetChild(i).SceneObject.GetComponent<ContactCounter>()!.Count;
        return sum;
    }

    private static SceneObject Make(World world, string name, SceneObject? parent, bool body = false)
    {
        var obj = world.CreateObject(name, parent?.Transform);
        if (body) obj.AddComponent<Body>();
        return obj;
    }

    /// <summary>
    /// States independently of the sweep which colliders take part; ActiveInHierarchy also covers a
    /// switched-off ancestor.
    /// </summary>
    private static bool Counts(Collider c) => c.IsLive && c.Enabled && c.SceneObject.ActiveInHierarchy && !c.SceneObject.IsDestroyPending;

    private static Vector3 RandomPoint(Random r, float x, float z) =>
        new((r.NextSingle() * 2 - 1) * x, r.NextSingle() - 0.5f, (r.NextSingle() * 2 - 1) * z);
}
