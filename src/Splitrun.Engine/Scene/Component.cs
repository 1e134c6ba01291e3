using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Splitrun.Engine.Contacts;

namespace Splitrun.Engine.Scene;

/// <summary>Behaviour attached to a scene object; the world calls its steps at fixed points of the frame.</summary>
// The world looks up which steps a component type overrides; the annotation keeps those methods of every
// component type through trimming and native compilation.
[DynamicallyAccessedMembers(StepMembers)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes StepMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private SceneObject? sceneObject;
    private bool enabled = true;

    // The throw is kept out of line so that the getter inlines: every step of every component goes through it.
    public SceneObject SceneObject => sceneObject ?? NotAttached();
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;

    [DoesNotReturn]
    private static SceneObject NotAttached() => throw new InvalidOperationException("component is not attached");

    /// <summary>Removed from its object: it takes no further steps.</summary>
    public bool IsRemoved { get; private set; }

    /// <summary>Neither removed nor on a destroyed object: "a destroyed one counts as none".</summary>
    public bool IsLive => !IsRemoved && sceneObject is { IsDestroyed: false };

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            sceneObject?.World.ActivityChanged();
            if (value && sceneObject is not null && SceneObject.ActiveInHierarchy) World.OnComponentActivated(this);
            OnEnabledChanged();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsRemoved && sceneObject is not null && SceneObject.ActiveInHierarchy;

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal int Order { get; set; }
    internal bool HasFrameStep { get; set; }
    internal bool HasLateStep { get; set; }

    /// <summary>Creation step: runs once, when the object is first active (after its batch is built).</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Scene-start step: runs once, at the start of the next frame after creation.</summary>
    protected internal virtual void OnStart() { }

    protected internal virtual void OnFrame() { }

    /// <summary>Runs after tweens and timed sequences, so followers see this frame's positions.</summary>
    protected internal virtual void OnLate() { }

    /// <summary>Another collider began to overlap one of this object's colliders (or, on a body, a descendant's).</summary>
    protected internal virtual void OnContact(Collider other) { }

    protected internal virtual void OnDestroy() { }

    protected virtual void OnEnabledChanged() { }

    internal virtual void NotifyDeactivated() => World.Routines.StopAll(this);

    /// <summary>Removes this component at once; the object and its other components stay.</summary>
    public void Remove()
    {
        if (IsRemoved) return;
        IsRemoved = true;
        sceneObject?.World.ActivityChanged();
        World.Routines.StopAll(this);
        sceneObject?.RemoveComponent(this);
        World.Unregister(this);
    }

    /// <summary>Starts a timed sequence; it yields <see cref="Wait"/> values in game seconds.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    internal void Attach(SceneObject owner)
    {
        if (sceneObject is not null) throw new InvalidOperationException("component is already attached");
        sceneObject = owner;
    }
}
