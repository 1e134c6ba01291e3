using System.Numerics;
using Splitrun.Engine.Scene;

/// <summary>
/// One scale step: every giant of the active group grows or shrinks by the same absolute amount on all three
/// axes over <see cref="Duration"/>. The record captures the giants' scales at the contact and the setter
/// writes captured scale ± the tweened amount, so overlapping steps on one group do not add up: the later
/// step writes last and its captured scales win. No axis goes below <see cref="SmallestSize"/>.
/// </summary>
public sealed class ScaleStep
{
    public const float Duration = 0.05f;

    /// <summary>
    /// The smallest size a step leaves on any axis: that of the smallest giant the formations make, one of six
    /// from a crowd of one (1 x 0.135). An absolute offset would otherwise take a small giant to nothing and
    /// then inside out, drawn upside down and colliding under the road; at this size it still shows, still
    /// touches what it runs into, and still counts as shrunk for the lava surface.
    /// </summary>
    public const float SmallestSize = 0.135f;

    /// <summary>How many giants a step (and its cloud puffs) covers at formation levels 0 to 3.</summary>
    private static readonly int[] Stepped = [1, 2, 4, 6];

    /// <summary>The amount applied so far.</summary>
    public float deger;

    public float xP, yP, zP;
    public float x2P, y2P, z2P;
    public float x3P, y3P, z3P;
    public float x4P, y4P, z4P;
    public float x5P, y5P, z5P;
    public float x6P, y6P, z6P;

    /// <summary>The giant whose contact made the step; none for the traps, which reach the crowd through its instance.</summary>
    public readonly GiantStickman? owner;

    private readonly int level;
    private readonly int captured;
    private readonly float amount;

    private ScaleStep(GiantStickman? owner, int level, int captured, float amount)
    {
        this.owner = owner;
        this.level = level;
        this.captured = captured;
        this.amount = amount;
    }

    /// <summary>
    /// How many giants of <paramref name="group"/> a rule at <paramref name="level"/> touches: the number the
    /// formation lists, or fewer when giants have sunk; none at level 4.
    /// </summary>
    public static int SteppedCount(Transform group, int level) =>
        level is >= 0 and <= 3 ? Math.Min(Stepped[level], group.ChildCount) : 0;

    /// <summary>Starts a step of <paramref name="amount"/> on the active group; at formation level 4 there is none.</summary>
    public static ScaleStep? Start(PlayerController crowd, float amount, GiantStickman? owner)
    {
        int level = crowd.stickmanLevel;
        if (level is < 0 or > 3) return null;
        var group = crowd.Group(level);
        int n = SteppedCount(group, level);
        var step = new ScaleStep(owner, level, n, amount);
        for (int k = 0; k < n; k++) step.Capture(k, group.GetChild(k).LocalScale);
        crowd.World.Tweens.Float(step.deger, MathF.Abs(amount), Duration, step.Apply);
        return step;
    }

    /// <summary>The scale captured for child <paramref name="k"/>.</summary>
    public Vector3 Captured(int k) => k switch
    {
        0 => new(xP, yP, zP),
        1 => new(x2P, y2P, z2P),
        2 => new(x3P, y3P, z3P),
        3 => new(x4P, y4P, z4P),
        4 => new(x5P, y5P, z5P),
        5 => new(x6P, y6P, z6P),
        _ => throw new ArgumentOutOfRangeException(nameof(k), k, "a scale step covers at most six giants"),
    };

    private void Capture(int k, Vector3 s)
    {
        switch (k)
        {
            case 0: (xP, yP, zP) = (s.X, s.Y, s.Z); break;
            case 1: (x2P, y2P, z2P) = (s.X, s.Y, s.Z); break;
            case 2: (x3P, y3P, z3P) = (s.X, s.Y, s.Z); break;
            case 3: (x4P, y4P, z4P) = (s.X, s.Y, s.Z); break;
            case 4: (x5P, y5P, z5P) = (s.X, s.Y, s.Z); break;
            default: (x6P, y6P, z6P) = (s.X, s.Y, s.Z); break;
        }
    }

    private void Apply(float v)
    {
        deger = v;
        var crowd = owner is not null ? owner.pc : PlayerController.instance;
        if (crowd is null || !crowd.IsLive) return;
        var group = crowd.Group(level);
        // Children are taken by index on every call; a giant that sank meanwhile leaves fewer to step.
        int n = Math.Min(captured, group.ChildCount);
        var offset = new Vector3(amount < 0 ? -v : v);
        var smallest = new Vector3(SmallestSize);
        for (int k = 0; k < n; k++) group.GetChild(k).LocalScale = Vector3.Max(Captured(k) + offset, smallest);
    }
}
