/*
 * Tests the overlap answers and world bounds of box and sphere colliders, mostly by calling
 * Overlaps and Bounds directly on objects placed in a World. Hand-worked cases cover turned boxes,
 * corners, scale and parents. A random comparison checks the box test against a slower reference
 * that projects corners on axes. Other tests change an object after its shape was first read, or
 * run the same geometry through a world step.
 */
using System.Numerics;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Tests.Contacts;

public class ColliderShapeTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees another's objects.
    /// </summary>
    private readonly World world = new();

    /// <summary>
    /// The size belongs to the collider and the scale to its transform; each is one when left out.
    /// Angles are in degrees.
    /// </summary>
    private BoxCollider Box(Vector3 position, Vector3 euler, Vector3? size = null, Vector3? scale = null)
    {
        var obj = world.CreateObject("box");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        return obj.AddComponent<BoxCollider>(b => b.Size = size ?? Vector3.One);
    }

    private SphereCollider Sphere(Vector3 position, float radius, Vector3? scale = null)
    {
        var obj = world.CreateObject("sphere");
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        return obj.AddComponent<SphereCollider>(s => s.Radius = radius);
    }

    // A unit box at the origin against a unit box turned 45 degrees about y, placed at (d, 0, d). Their
    // world boxes overlap up to d = 1.207; the turned face separates them beyond d = 0.854.
    [Theory]
    [InlineData(0.80f, true)]
    [InlineData(0.85f, true)]
    [InlineData(0.86f, false)]
    [InlineData(1.10f, false)]
    public void TurnedBoxesAreSeparatedByTheirFacesNotTheirWorldBoxes(float d, bool overlap)
    {
        var a = Box(Vector3.Zero, Vector3.Zero);
        var b = Box(new Vector3(d, 0, d), new Vector3(0, 45, 0));
        // Holds in every row, so comparing world boxes alone could never give the expected false.
        Assert.True(a.Bounds.Intersects(b.Bounds));
        // On the diagonal the half extents are 0.707 for the upright box and 0.5 for the turned
        // one, 1.207 together. At d = 0.85 the centres are 1.202 apart and overlap; at 0.86 they
        // are 1.216 apart and do not.
        Assert.Equal(overlap, a.Overlaps(b));
        Assert.Equal(overlap, b.Overlaps(a));
    }

    [Fact]
    public void BoxTestAgreesWithProjectingEveryCorner()
    {
        // A fixed seed gives the same 4000 pairs on every run, so a failure can be repeated.
        var random = new Random(77);
        int onlyEdgesSeparate = 0;
        for (int i = 0; i < 4000; i++)
        {
            var a = Box(RandomVector(random, 1.5f), RandomVector(random, 180), size: RandomSize(random));
            var b = Box(RandomVector(random, 1.5f), RandomVector(random, 180), size: RandomSize(random));
            bool expected = SeparatedOnNoAxis(a, b, out bool facesOverlap);
            Assert.Equal(expected, a.Overlaps(b));
            // Counts pairs that overlap on all six face axes and are still apart: the ones a test
            // of faces alone would get wrong.
            if (facesOverlap && !expected) onlyEdgesSeparate++;
        }

        // The table has to reach the nine edge axes to mean anything.
        Assert.True(onlyEdgesSeparate > 20, $"only {onlyEdgesSeparate} cases separated by edge axes alone");
    }

    [Theory]
    [InlineData(0.80f, 0, 0.2f, true)] // turned box: its corner reaches x = 0.707
    [InlineData(0.80f, 0.25f, 0.2f, false)] // 0.243 from the face beside that corner
    [InlineData(0.60f, 0.60f, 0.3f, false)] // beside the turned box's face, inside its world box
    public void SphereMeetsTheTurnedBoxWhereItReallyIs(float x, float z, float radius, bool overlap)
    {
        var box = Box(Vector3.Zero, new Vector3(0, 45, 0));
        var sphere = Sphere(new Vector3(x, 0, z), radius);
        // The world boxes overlap in all three rows, so the result depends on the real shapes. In
        // the last row the centre is 0.849 along the face normal, 0.349 beyond the face and more
        // than the radius of 0.3.
        Assert.True(box.Bounds.Intersects(sphere.Bounds));
        Assert.Equal(overlap, box.Overlaps(sphere));
        Assert.Equal(overlap, sphere.Overlaps(box));
    }

    [Theory]
    [InlineData(0.60f, true)] // closest corner (0.5, 0, 0.5) is 0.141 away
    [InlineData(0.75f, false)] // 0.354 away, though the world boxes overlap
    public void SphereNearACornerOfAnUprightBox(float at, bool overlap)
    {
        var box = Box(Vector3.Zero, Vector3.Zero);
        var sphere = Sphere(new Vector3(at, 0, at), 0.3f);
        // At 0.75 the sphere's world box starts at 0.45, inside the box's edge at 0.5, yet the
        // corner is further away than the radius.
        Assert.True(box.Bounds.Intersects(sphere.Bounds));
        Assert.Equal(overlap, box.Overlaps(sphere));
    }

    [Fact]
    public void ShapesFollowTheirObjectsScaleAndParents()
    {
        var parent = world.CreateObject("group");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.Position = new Vector3(0, 0, 10);
        var child = world.CreateObject("giant", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalScale = new Vector3(1, 1.5f, 1);
        var box = child.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, 0.5f, 0); b.Size = new Vector3(1, 1, 1); });

        var bounds = box.Bounds;
        // The child's x of 1 is doubled by the parent and z comes from the parent's position. The
        // collider's centre at 0.5 rises to 0.5 * 1.5 * 2 = 1.5.
        Assert.Equal(new Vector3(2, 1.5f, 10), bounds.Center);
        // Height is 1 * 1.5 * 2 = 3, while the other axes are only doubled.
        Assert.Equal(new Vector3(2, 3, 2), bounds.Size);

        // A sphere's radius takes the largest axis of its lossy scale.
        var sphere = Sphere(new Vector3(0, 0, 0), 0.5f, scale: new Vector3(1, 3, 1));
        // The radius becomes 0.5 * 3 = 1.5 in all directions, so two such spheres meet while their
        // centres are less than 3 apart.
        Assert.Equal(new Vector3(3, 3, 3), sphere.Bounds.Size);
        Assert.True(sphere.Overlaps(Sphere(new Vector3(2.9f, 0, 0), 1.5f)));
        Assert.False(sphere.Overlaps(Sphere(new Vector3(3.1f, 0, 0), 1.5f)));
    }

    [Fact]
    public void CachedShapeSeesEveryLaterChange()
    {
        var root = world.CreateObject("crowd");
        var group = world.CreateObject("group", root.Transform);
        var giant = world.CreateObject("giant", group.Transform);
        var box = giant.AddComponent<BoxCollider>();
        var sphere = giant.AddComponent<SphereCollider>();
        // This look comes before any change, so that the later ones have an earlier result to
        // replace.
        Assert.Equal(Vector3.Zero, box.Bounds.Center);

        box.Size = new Vector3(2, 2, 2);
        sphere.Radius = 3;
        Assert.Equal(new Vector3(2, 2, 2), box.Bounds.Size);
        Assert.Equal(new Vector3(6, 6, 6), sphere.Bounds.Size);

        // Two moves of an ancestor before the next look, then a turn of the middle one.
        root.Transform.Position = new Vector3(0, 0, 5);
        root.Transform.Position = new Vector3(0, 0, 7);
        Assert.Equal(new Vector3(0, 0, 7), box.Bounds.Center);
        group.Transform.LocalScale = new Vector3(1, 1, 3);
        group.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // The size of 2 is stretched to 6 along the group's z, and the quarter turn about y lays
        // that length along x. The turn brings rounding, hence the tolerance.
        Assert.Equal(new Vector3(6, 2, 2), box.Bounds.Size, new Near(1e-4f));
        box.Center = new Vector3(0, 1, 0);
        Assert.Equal(new Vector3(0, 1, 7), box.Bounds.Center, new Near(1e-4f));
    }

    /// <summary>
    /// Treats vectors within the tolerance as equal. The hash is constant because equal values must
    /// share one, and two near vectors could otherwise differ.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void TurnedBoxesTouchThroughTheWorldStep()
    {
        // The same geometry as the turned boxes above: 0.9 lies beyond the limit of 0.854 and 0.8
        // within it. The contact is then reported from both sides.
        var f = new ContactFixture();
        var crowd = f.Body("crowd", Vector3.Zero, probe: false);
        f.Box("giant", Vector3.Zero, crowd);
        var axe = f.Box("axe", new Vector3(0.9f, 0, 0.9f));
        axe.Transform.EulerAngles = new Vector3(0, 45, 0);
        Assert.Empty(f.Step());

        axe.Transform.Position = new Vector3(0.8f, 0, 0.8f);
        Assert.Equal(new[] { "giant<axe", "axe<giant" }, f.Step());
    }

    /// <summary>
    /// Each component lies between -range and range.
    /// </summary>
    private static Vector3 RandomVector(Random r, float range) =>
        new((r.NextSingle() * 2 - 1) * range, (r.NextSingle() * 2 - 1) * range, (r.NextSingle() * 2 - 1) * range);

    /// <summary>
    /// Each side is at least 0.2 and below 2.2, so no box is flat.
    /// </summary>
    private static Vector3 RandomSize(Random r) => new(0.2f + r.NextSingle() * 2, 0.2f + r.NextSingle() * 2, 0.2f + r.NextSingle() * 2);

    /// <summary>The reference: the boxes' corners projected on all fifteen candidate axes.</summary>
    private static bool SeparatedOnNoAxis(BoxCollider a, BoxCollider b, out bool facesOverlap)
    {
        var ca = Corners(a);
        var cb = Corners(b);
        var ua = Axes(a);
        var ub = Axes(b);
        // Stays true only if none of the six face normals separates the boxes. A false result with
        // this still true therefore means that an edge axis did it.
        facesOverlap = true;
        foreach (var axis in ua.Concat(ub))
        {
            if (Apart(axis)) facesOverlap = false;
        }

        if (!facesOverlap) return false;
        foreach (var x in ua)
        {
            foreach (var y in ub)
            {
                var axis = Vector3.Cross(x, y);
                // Nearly parallel edges have a cross product close to zero, which gives no usable
                // direction, so the pair is skipped.
                if (axis.LengthSquared() > 1e-6f && Apart(Vector3.Normalize(axis))) return false;
            }
        }

        return true;

        bool Apart(Vector3 axis)
        {
            float aMin = ca.Min(p => Vector3.Dot(p, axis)), aMax = ca.Max(p => Vector3.Dot(p, axis));
            float bMin = cb.Min(p => Vector3.Dot(p, axis)), bMax = cb.Max(p => Vector3.Dot(p, axis));
            // Strict comparisons: boxes that just touch on an axis are not apart.
            return aMax < bMin || bMax < aMin;
        }
    }

    /// <summary>
    /// Turns the unit axes by the rotation alone. Scale is left out, so they stay unit length.
    /// </summary>
    private static Vector3[] Axes(BoxCollider box)
    {
        var q = box.Transform.Rotation;
        return new[] { Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q) };
    }

    private static Vector3[] Corners(BoxCollider box)
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the sign on x, y and z: i = 5 is binary 101 and gives
            // (0.5, -0.5, 0.5) before size and centre are applied.
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * box.Size + box.Center;
            corners[i] = box.Transform.TransformPoint(local);
        }

        return corners;
    }
}
