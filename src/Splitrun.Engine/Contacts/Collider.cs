using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Contacts;

/// <summary>A trigger volume; contacts are reported when two colliders of different bodies begin to overlap.</summary>
public abstract class Collider : Component
{
    // The world shape as of the last contact step (or the last Bounds query).
    internal Vector3 WorldCenter;
    internal Vector3 AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ;
    internal Vector3 HalfExtents;
    internal float WorldRadius;
    internal Vector3 WorldMin, WorldMax;

    // Identity of this collider's current stretch of being on: a new one after every switch-off, so a pair
    // remembered from before can never match again.
    internal int ContactId;
    internal bool InContacts;

    // The transform version the world shape was computed at; -1 after a change of the shape itself.
    private int shapeVersion = -1;
    private Vector3 center;

    // The body found at the world's hierarchy version bodyVersion; -1 before the first look.
    private Body? attachedBody;
    private int bodyVersion = -1;

    private protected Collider() { }

    /// <summary>The middle of the shape in its object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>Every collider is a trigger: overlaps are reported, nothing is pushed apart.</summary>
    public bool IsTrigger => true;

    internal abstract bool IsSphere { get; }

    /// <summary>The world-space box around the collider's current shape.</summary>
    public Bounds Bounds
    {
        get
        {
            UpdateWorldShape();
            return new Bounds(WorldMin, WorldMax);
        }
    }

    /// <summary>The <see cref="Body"/> on this collider's object or its nearest ancestor that has one.</summary>
    public Body? AttachedBody => BodyAt(World.HierarchyVersion);

    /// <summary>The attached body, for a world at <paramref name="hierarchyVersion"/>.</summary>
    internal Body? BodyAt(int hierarchyVersion)
    {
        // The contact step asks for every collider every frame; the walk up is needed only after the
        // hierarchy or the set of bodies changed.
        if (bodyVersion == hierarchyVersion) return attachedBody;
        attachedBody = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var body = t.SceneObject.GetComponent<Body>();
            if (body is not null)
            {
                attachedBody = body;
                break;
            }
        }

        bodyVersion = hierarchyVersion;
        return attachedBody;
    }

    /// <summary>Whether the two shapes overlap where their objects stand now, bodies and switches aside.</summary>
    public bool Overlaps(Collider other)
    {
        UpdateWorldShape();
        other.UpdateWorldShape();
        return Overlap.Test(this, other);
    }

    /// <summary>Recomputes the world shape unless neither the shape nor the transform (or an ancestor) changed.</summary>
    internal void UpdateWorldShape() => UpdateWorldShape(Transform);

    /// <summary>As <see cref="UpdateWorldShape()"/>, given this collider's own transform.</summary>
    internal void UpdateWorldShape(Transform t)
    {
        if (shapeVersion == t.Version) return;
        ComputeWorldShape(t);
        // Reading the world matrix cleaned the transform, so any later move bumps its version again.
        shapeVersion = t.Version;
    }

    private protected void ShapeChanged()
    {
        shapeVersion = -1;
        // The contact step keeps each collider's box until the world's activity changes.
        if (IsLive) World.ActivityChanged();
    }

    private protected abstract void ComputeWorldShape(Transform t);

    protected override void OnEnabledChanged()
    {
        if (!Enabled && InContacts) World.Contacts.Forget(this);
    }

    internal override void NotifyDeactivated()
    {
        base.NotifyDeactivated();
        World.Contacts.Forget(this);
    }
}
