using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Contacts;

/// <summary>
/// Finds collider pairs that began to overlap since the last step and delivers them to both sides.
/// </summary>
/// <remarks>
/// A pair counts only between colliders of different bodies with a body on at least one side, both switched
/// on, on objects active in the hierarchy and not about to be destroyed. A pair enters once per continuous
/// overlap: it is remembered while it overlaps and forgotten on separation, when either collider is switched
/// off or deactivated, and when either is destroyed.
///
/// Delivery order: new pairs sorted by the creation order of their earlier-created collider, then of the
/// other; within a pair the earlier-created side first. Each side calls <see cref="Component.OnContact"/> on
/// the live, enabled components of the collider's own object in their order, then, when its body sits on an
/// ancestor, on the body object's components. Every single call first checks that both colliders still
/// qualify, so a collider a handler switched off, deactivated or destroyed receives and causes nothing more
/// in the same step.
///
/// Broad phase: colliders are kept in one array sorted by their lower bound along the sweep axis (insertion
/// sort, as the order barely changes between frames), split each step into groups (no body, then one group
/// per body) and swept group against group, so colliders of one body are never paired at all.
/// </remarks>
public sealed class ContactSystem
{
    private const int FullSortThreshold = 32;

    private readonly List<Body> bodies = new();
    private readonly List<Component> receivers = new();
    private Entry[] entries = new Entry[64];
    private int count;
    private int removedSinceStep;
    private int addedSinceStep;
    private int[][] groups = Array.Empty<int[]>();
    private int[] groupCounts = Array.Empty<int>();
    private HashSet<long> touching = new(256);
    private HashSet<long> stillTouching = new(256);
    private Pair[] enters = new Pair[16];
    private int enterCount;
    private int nextId = 1;
    private int stamp;
    private int axis = 2;
    private bool resort;
    private int qualifiedAt = -1;

    internal ContactSystem(World world) => World = world;

    public World World { get; }

    public int ColliderCount => count - removedSinceStep;

    /// <summary>The axis the broad phase sweeps along (0 x, 1 y, 2 z); chosen by spread, z to begin with.</summary>
    public int SweepAxis => axis;

    /// <summary>Pairs remembered as overlapping after the last step.</summary>
    public int TouchingCount => touching.Count;

    /// <summary>Whether the pair overlapped at the last step and has been remembered since.</summary>
    public bool AreTouching(Collider a, Collider b) => a.InContacts && b.InContacts && touching.Contains(Key(a, b));

    internal void Add(Collider c)
    {
        if (c.InContacts) return;
        c.InContacts = true;
        World.ActivityChanged();
        c.ContactId = nextId++;
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        entries[count++] = new Entry { Collider = c, Transform = c.Transform, Group = -1 };
        addedSinceStep++;
    }

    internal void Remove(Collider c)
    {
        if (!c.InContacts) return;
        c.InContacts = false;
        World.ActivityChanged();
        removedSinceStep++;
    }

    /// <summary>A switched-off or deactivated collider starts afresh: its remembered pairs can never match again.</summary>
    internal void Forget(Collider c)
    {
        if (c.InContacts) c.ContactId = nextId++;
    }

    internal void Step()
    {
        if (removedSinceStep > 0) Compact();
        stamp++;
        int groupCount = UpdateShapes();
        Order();
        stillTouching.Clear();
        enterCount = 0;
        if (bodies.Count > 0) Sweep(groupCount);
        (touching, stillTouching) = (stillTouching, touching);
        Deliver();
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (entries[i].Collider.InContacts) entries[kept++] = entries[i];
        }

        Array.Clear(entries, kept, count - kept);
        count = kept;
        removedSinceStep = 0;
    }

    /// <summary>Refreshes the world shape and group of every collider that takes part; returns the group count.</summary>
    private int UpdateShapes()
    {
        bodies.Clear();
        float minX = float.MaxValue, minY = float.MaxValue, minZ = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, maxZ = float.MinValue;
        // Who takes part changes only with the world's activity; most frames it stands as it stood.
        bool recheck = qualifiedAt != World.ActivityVersion;
        qualifiedAt = World.ActivityVersion;
        int hierarchy = World.HierarchyVersion;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            var c = e.Collider;
            if (recheck)
            {
                e.Qualifies = Qualifies(c);
                if (e.Qualifies) e.Body = c.BodyAt(hierarchy);
            }

            if (!e.Qualifies)
            {
                e.Group = -1;
                continue;
            }

            // The entry keeps the world box beside the transform's version it was made at: a still collider
            // costs one look at its transform. A change of the shape itself comes with a change of activity.
            var t = e.Transform;
            if (recheck || e.Version != t.Version)
            {
                c.UpdateWorldShape(t);
                e.WorldMin = c.WorldMin;
                e.WorldMax = c.WorldMax;
                e.Version = t.Version;
            }

            var body = e.Body;
            if (body is null) e.Group = 0;
            else
            {
                if (body.SweepStamp != stamp)
                {
                    body.SweepStamp = stamp;
                    bodies.Add(body);
                    body.SweepGroup = bodies.Count;
                }

                e.Group = body.SweepGroup;
            }

            var centre = (e.WorldMin + e.WorldMax) * 0.5f;
            minX = MathF.Min(minX, centre.X); maxX = MathF.Max(maxX, centre.X);
            minY = MathF.Min(minY, centre.Y); maxY = MathF.Max(maxY, centre.Y);
            minZ = MathF.Min(minZ, centre.Z); maxZ = MathF.Max(maxZ, centre.Z);
        }

        // Sweep along the widest spread; switch only on a clear lead, as a switch costs a full sort.
        float sx = maxX - minX, sy = maxY - minY, sz = maxZ - minZ;
        float current = axis == 0 ? sx : axis == 1 ? sy : sz;
        int widest = sx >= sy && sx >= sz ? 0 : sy >= sz ? 1 : 2;
        float best = widest == 0 ? sx : widest == 1 ? sy : sz;
        if (widest != axis && best > 2f * current)
        {
            axis = widest;
            resort = true;
        }

        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (e.Group < 0) continue;
            e.Min = axis == 0 ? e.WorldMin.X : axis == 1 ? e.WorldMin.Y : e.WorldMin.Z;
            e.Max = axis == 0 ? e.WorldMax.X : axis == 1 ? e.WorldMax.Y : e.WorldMax.Z;
        }

        return bodies.Count + 1;
    }

    private void Order()
    {
        var span = entries.AsSpan(0, count);
        if (resort || addedSinceStep > FullSortThreshold)
        {
            span.Sort(ByMin);
        }
        else
        {
            // Nearly sorted from the last frame: insertion sort is linear here. An entry already in place is
            // not written back: each copy of an entry costs the collector's write barriers for its references.
            for (int i = 1; i < span.Length; i++)
            {
                if (span[i - 1].Min <= span[i].Min) continue;
                var e = span[i];
                int j = i - 1;
                while (j >= 0 && span[j].Min > e.Min)
                {
                    span[j + 1] = span[j];
                    j--;
                }

                span[j + 1] = e;
            }
        }

        resort = false;
        addedSinceStep = 0;
    }

    private void Sweep(int groupCount)
    {
        if (groups.Length < groupCount)
        {
            Array.Resize(ref groups, groupCount);
            Array.Resize(ref groupCounts, groupCount);
        }

        for (int g = 0; g < groupCount; g++)
        {
            if (groups[g] is null || groups[g].Length < count) groups[g] = new int[Math.Max(count, 16)];
            groupCounts[g] = 0;
        }

        for (int i = 0; i < count; i++)
        {
            int g = entries[i].Group;
            if (g >= 0) groups[g][groupCounts[g]++] = i;
        }

        // Bodiless colliders never touch each other; every other pair of groups is swept.
        for (int g = 0; g < groupCount; g++)
        {
            for (int h = g + 1; h < groupCount; h++) SweepPair(groups[g], groupCounts[g], groups[h], groupCounts[h]);
        }
    }

    /// <summary>Tests each pair of one collider from each list whose intervals on the sweep axis overlap, once.</summary>
    private void SweepPair(int[] a, int na, int[] b, int nb)
    {
        int i = 0, j = 0;
        while (i < na && j < nb)
        {
            ref readonly var ea = ref entries[a[i]];
            ref readonly var eb = ref entries[b[j]];
            if (ea.Min <= eb.Min)
            {
                for (int k = j; k < nb && entries[b[k]].Min <= ea.Max; k++) Consider(ea.Collider, entries[b[k]].Collider);
                i++;
            }
            else
            {
                for (int k = i; k < na && entries[a[k]].Min <= eb.Max; k++) Consider(entries[a[k]].Collider, eb.Collider);
                j++;
            }
        }
    }

    private void Consider(Collider a, Collider b)
    {
        if (a.WorldMin.X > b.WorldMax.X || b.WorldMin.X > a.WorldMax.X ||
            a.WorldMin.Y > b.WorldMax.Y || b.WorldMin.Y > a.WorldMax.Y ||
            a.WorldMin.Z > b.WorldMax.Z || b.WorldMin.Z > a.WorldMax.Z) return;
        if (!Overlap.Test(a, b)) return;

        long key = Key(a, b);
        stillTouching.Add(key);
        if (touching.Contains(key)) return;
        if (enterCount == enters.Length) Array.Resize(ref enters, enterCount * 2);
        enters[enterCount++] = a.Order < b.Order ? new Pair(a, b) : new Pair(b, a);
    }

    private void Deliver()
    {
        if (enterCount == 0) return;
        var span = enters.AsSpan(0, enterCount);
        span.Sort(ByCreation);
        for (int i = 0; i < span.Length; i++)
        {
            var pair = span[i];
            DeliverSide(pair.First, pair.Second);
            DeliverSide(pair.Second, pair.First);
        }

        Array.Clear(enters, 0, enterCount);
        enterCount = 0;
    }

    private void DeliverSide(Collider self, Collider other)
    {
        var own = self.SceneObject;
        Send(own, self, other);
        var body = self.AttachedBody;
        if (body is not null && body.SceneObject != own) Send(body.SceneObject, self, other);
    }

    private void Send(SceneObject to, Collider self, Collider other)
    {
        // A copy, as handlers may add or remove components of the object they run on.
        receivers.Clear();
        var comps = to.Components;
        for (int i = 0; i < comps.Count; i++) receivers.Add(comps[i]);
        for (int i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            if (!c.IsLive || !c.Enabled || !StillCounts(self, other)) continue;
            c.OnContact(other);
        }

        receivers.Clear();
    }

    private static bool StillCounts(Collider a, Collider b)
    {
        if (!Qualifies(a) || !Qualifies(b)) return false;
        var ba = a.AttachedBody;
        var bb = b.AttachedBody;
        return (ba is not null || bb is not null) && ba != bb;
    }

    /// <summary>Switched on, live, and on an object active in the hierarchy with no destruction pending on the way up.</summary>
    private static bool Qualifies(Collider c)
    {
        if (!c.InContacts || !c.Enabled || !c.IsLive) return false;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!o.ActiveSelf || o.IsDestroyPending) return false;
        }

        return true;
    }

    private static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.ContactId, b.ContactId), hi = Math.Max(a.ContactId, b.ContactId);
        return ((long)lo << 32) | (uint)hi;
    }

    private struct Entry
    {
        public Collider Collider;

        // The collider's own, kept beside it: the step reads it every frame.
        public Transform Transform;
        public float Min;
        public float Max;
        public int Group;
        public bool Qualifies;

        // Kept while the world's activity stands: the body, and the world box at the transform's version.
        public Body? Body;
        public int Version;
        public Vector3 WorldMin;
        public Vector3 WorldMax;
    }

    private readonly record struct Pair(Collider First, Collider Second);

    // Cached delegates: a comparer struct would be boxed on every sort.
    private static readonly Comparison<Entry> ByMin = static (x, y) => x.Min.CompareTo(y.Min);

    private static readonly Comparison<Pair> ByCreation = static (x, y) =>
    {
        int c = x.First.Order.CompareTo(y.First.Order);
        return c != 0 ? c : x.Second.Order.CompareTo(y.Second.Order);
    };
}
