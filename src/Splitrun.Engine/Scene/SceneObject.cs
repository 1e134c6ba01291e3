/*
 * Keeps one node of the scene graph: its components in the order added, its own active flag and
 * its destroy state, while parent and child links live in its Transform. Adding a component
 * attaches it, lists it and then registers it with the World. An object counts as active only
 * while its own flag and those of its ancestors are on, so a change of activity is measured before
 * and after, then passed down the tree. Destroying takes two steps: Destroy queues the object with
 * the World, and MarkDestroyed makes it final.
 */
namespace Splitrun.Engine.Scene;

/// <summary>A named, tagged object in the scene graph carrying a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>Destroy was requested; the object leaves the scene at the end of the frame.</summary>
    public bool IsDestroyPending { get; private set; }

    /// <summary>Gone for good; a destroyed object counts as none.</summary>
    public bool IsDestroyed { get; private set; }

    public bool IsLive => !IsDestroyed;
    public bool KeptAcrossLoads { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Starts at this object itself and stops at the first flag that is off; the destroyed
            // state is checked on this object only.
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf) return false;
            }

            return !IsDestroyed;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed) return;
        // Must be read before the flag flips. Under an inactive parent it is false both before and
        // after, so nothing is passed down.
        bool was = ActiveInHierarchy;
        activeSelf = active;
        World.ActivityChanged();
        OnHierarchyActivityMaybeChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component, letting <paramref name="configure"/> set its fields before its creation step runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        // Attached first so that configure can reach the object and its World; GetComponent does
        // not find the component until it is listed below.
        c.Attach(this);
        configure(c);
        components.Add(c);
        World.Register(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        World.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            // Component.Remove sets IsRemoved before it leaves this list, so the check hides a
            // component in between.
            if (components[i] is T t && !components[i].IsRemoved) return t;
        }

        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>();
            if (found is not null) return found;
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        // Appends to the caller's list without clearing it, parents before their children.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsRemoved) into.Add(t);
        }

        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.GetComponentsInChildren(into);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }

        return null;
    }

    /// <summary>Destroys the object (and its children) at the end of the current frame.</summary>
    public void Destroy()
    {
        // Lets repeated calls queue the object only once.
        if (IsDestroyPending || IsDestroyed) return;
        IsDestroyPending = true;
        World.ActivityChanged();
        World.QueueDestroy(this);
    }

    /// <summary>Keeps this root object (and its children) alive when another scene is loaded.</summary>
    public void KeepAcrossLoads()
    {
        if (Transform.Parent is not null) Transform.SetParent(null);
        KeptAcrossLoads = true;
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        PropagateActivity(now);
    }

    private void PropagateActivity(bool active)
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsRemoved) continue;
            // Deactivation by default stops the component's routines, and they do not resume when
            // it is activated again.
            if (active) World.OnComponentActivated(c);
            else c.NotifyDeactivated();
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            // A child whose own flag is off was inactive before and stays so, which leaves its
            // whole subtree unchanged.
            if (child.activeSelf) child.PropagateActivity(active);
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        IsDestroyPending = true;
        World.ActivityChanged();
    }
}
