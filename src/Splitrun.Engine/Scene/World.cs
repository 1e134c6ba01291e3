using System.Numerics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Services;
using Splitrun.Engine.Tweening;
using Splitrun.Engine.UI;

namespace Splitrun.Engine.Scene;

/// <summary>
/// The engine: the scene graph, its components and the frame loop. One <see cref="Step"/> is one frame;
/// time comes in as its argument and nothing here reads the wall clock.
/// </summary>
public sealed class World
{
    private static readonly Dictionary<Type, (bool Frame, bool Late, bool PictureOnly)> StepKinds = new();

    private readonly List<SceneObject> roots = new();
    private readonly List<Component> frameComponents = new();
    private readonly List<Component> lateComponents = new();
    private readonly List<Component> pendingCreate = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startNow = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<SceneDefinition> scenes = new();
    private int batchDepth;
    private int componentOrder;
    private bool componentsRemoved;
    private SceneDefinition? requestedScene;

    public World(EngineServices? services = null)
    {
        Services = services ?? new EngineServices();
        Routines = new RoutineRunner(this);
        Tweens = new TweenManager(this);
        Contacts = new ContactSystem(this);
        Resources = new Resources(this);
        UiEvents = new UiEventSystem(this);
    }

    public EngineServices Services { get; }
    public RoutineRunner Routines { get; }
    public TweenManager Tweens { get; }
    public ContactSystem Contacts { get; }
    public Resources Resources { get; }

    /// <summary>The pointer and key events of this world's UI: the one door the host's and the script's input come in by.</summary>
    public UiEventSystem UiEvents { get; }

    /// <summary>Game time in seconds: the sum of every frame time handed to <see cref="Step"/>.</summary>
    public double Time { get; private set; }

    /// <summary>The frame time of the frame being stepped.</summary>
    public float DeltaTime { get; private set; }

    public long FrameCount { get; private set; }
    public bool InStep { get; private set; }
    public IReadOnlyList<SceneObject> Roots => roots;
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Counts scene loads (the first build included); handy for hosts and tests.</summary>
    public int SceneLoads { get; private set; }

    /// <summary>Bumped whenever an object changes parent or a body comes or goes, so colliders can keep their body.</summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged()
    {
        HierarchyVersion++;
        ActivityVersion++;
    }

    /// <summary>
    /// Bumped whenever what decides a collider's taking part may have changed: an object switched on or off,
    /// destroyed or re-parented, a component switched or removed, a collider added or taken out.
    /// </summary>
    internal int ActivityVersion { get; private set; }

    internal void ActivityChanged() => ActivityVersion++;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        roots.Add(obj);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorld: false);
        return obj;
    }

    /// <summary>Builds the template as one batch: creation steps run after the whole tree exists.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        BeginBatch();
        try
        {
            var obj = template.Build(this);
            if (parent is not null) obj.Transform.SetParent(parent, keepWorld: false);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            return obj;
        }
        finally
        {
            EndBatch();
        }
    }

    public SceneObject Instantiate(Template template, Transform? parent = null) =>
        Instantiate(template, template.Position, template.Rotation, parent);

    /// <summary>Defers creation steps until the matching <see cref="EndBatch"/>, as a scene load does.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (--batchDepth > 0) return;
        // Creation steps may create more components; they join the same pass.
        for (int i = 0; i < pendingCreate.Count; i++) TryCreate(pendingCreate[i]);
        pendingCreate.Clear();
    }

    public void AddScene(string name, Action<World> build) => scenes.Add(new SceneDefinition(name, build));

    /// <summary>Requests a scene load by build index; it happens at the end of the (next) frame.</summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= scenes.Count) throw new ArgumentOutOfRangeException(nameof(index), $"no scene with build index {index}");
        RequestScene(scenes[index]);
    }

    public void LoadScene(string name)
    {
        var scene = scenes.Find(s => s.Name == name) ?? throw new ArgumentException($"no scene named '{name}'", nameof(name));
        RequestScene(scene);
    }

    private void RequestScene(SceneDefinition scene)
    {
        requestedScene = scene;
        // The first load boots the game at once; every later switch waits for the end of a frame, even
        // when the request comes from input handled between frames.
        if (!InStep && ActiveSceneIndex < 0) ApplySceneLoad();
    }

    /// <summary>One frame, in the documented order.</summary>
    public void Step(float dt)
    {
        if (InStep) throw new InvalidOperationException("World.Step is not re-entrant");
        InStep = true;
        try
        {
            DeltaTime = dt;
            Time += dt;
            FrameCount++;

            RunStartSteps();
            Contacts.Step();
            RunSteps(frameComponents, late: false);
            Tweens.Step(dt);
            Routines.Step();
            RunSteps(lateComponents, late: true);
            FinishFrame();
        }
        finally
        {
            InStep = false;
        }
    }

    internal void Register(Component c)
    {
        c.Order = componentOrder++;
        var kinds = StepKindsOf(c.GetType());
        c.HasFrameStep = kinds.Frame;
        c.HasLateStep = kinds.Late;
        bool stepped = Services.Watched || !kinds.PictureOnly;
        if (kinds.Frame && stepped) frameComponents.Add(c);
        if (kinds.Late && stepped) lateComponents.Add(c);
        if (c is Collider collider) Contacts.Add(collider);
        else if (c is Body) HierarchyChanged();
        if (batchDepth > 0) pendingCreate.Add(c);
        else TryCreate(c);
    }

    internal void Unregister(Component c)
    {
        componentsRemoved = true;
        if (c is Collider collider) Contacts.Remove(collider);
        else if (c is Body) HierarchyChanged();
    }

    internal void OnComponentActivated(Component c)
    {
        if (c.IsRemoved) return;
        if (!c.Created)
        {
            if (batchDepth == 0) TryCreate(c);
        }
        else if (!c.Started && !pendingStart.Contains(c))
        {
            pendingStart.Add(c);
        }
    }

    private void TryCreate(Component c)
    {
        if (c.Created || c.IsRemoved || !c.SceneObject.ActiveInHierarchy) return;
        c.Created = true;
        c.OnCreate();
        if (!c.IsRemoved) pendingStart.Add(c);
    }

    private void RunStartSteps()
    {
        if (pendingStart.Count == 0) return;
        startNow.Clear();
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.IsRemoved || c.SceneObject.IsDestroyed) continue;
            if (c.IsActiveAndEnabled) startNow.Add(c);
        }

        pendingStart.RemoveAll(c => c.IsRemoved || c.SceneObject.IsDestroyed || c.IsActiveAndEnabled);
        // Creation order, whatever order activation queued them in.
        startNow.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        for (int i = 0; i < startNow.Count; i++)
        {
            var c = startNow[i];
            if (c.Started || c.IsRemoved) continue;
            c.Started = true;
            c.OnStart();
        }

        startNow.Clear();
    }

    private static void RunSteps(List<Component> list, bool late)
    {
        // Components added during the pass wait for their start step; the count is fixed up front.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            if (late) c.OnLate();
            else c.OnFrame();
        }
    }

    internal void QueueDestroy(SceneObject obj) => destroyQueue.Add(obj);

    private void FinishFrame()
    {
        // Destruction may destroy more (a component's destroy step); drain until quiet.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();

        if (requestedScene is not null) ApplySceneLoad();
        if (componentsRemoved) Compact();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--) DestroyNow(obj.Transform.GetChild(i).SceneObject);
        obj.MarkDestroyed();
        var comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            Routines.StopAll(c);
            if (c.Created) c.OnDestroy();
            if (c is Collider collider) Contacts.Remove(collider);
        }

        componentsRemoved = true;
        obj.Transform.DetachForDestroy();
    }

    private void ApplySceneLoad()
    {
        var scene = requestedScene!;
        requestedScene = null;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count && !roots[i].KeptAcrossLoads) DestroyNow(roots[i]);
        }

        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        Compact();

        ActiveSceneIndex = scenes.IndexOf(scene);
        SceneLoads++;
        BeginBatch();
        try
        {
            scene.Build(this);
        }
        finally
        {
            EndBatch();
        }
    }

    private void Compact()
    {
        componentsRemoved = false;
        frameComponents.RemoveAll(IsGone);
        lateComponents.RemoveAll(IsGone);
        pendingStart.RemoveAll(IsGone);
    }

    private static bool IsGone(Component c) => c.IsRemoved || c.SceneObject.IsDestroyed;

    internal void AddRoot(SceneObject obj) => roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    /// <summary>Finds a live object by name anywhere in the scene graph; for tools and tests.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in roots)
        {
            var found = FindIn(root.Transform, name);
            if (found is not null) return found;
        }

        return null;
    }

    private static SceneObject? FindIn(Transform t, string name)
    {
        if (t.SceneObject.Name == name && t.SceneObject.IsLive) return t.SceneObject;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn(t.GetChild(i), name);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>Every live component of a type, in creation order of their objects' tree walk.</summary>
    public void FindComponents<T>(List<T> into) where T : class
    {
        foreach (var root in roots) root.GetComponentsInChildren(into);
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var root in roots)
        {
            var c = root.GetComponentInChildren<T>();
            if (c is not null) return c;
        }

        return null;
    }

    private static (bool Frame, bool Late, bool PictureOnly) StepKindsOf([DynamicallyAccessedMembers(Component.StepMembers)] Type type)
    {
        lock (StepKinds)
        {
            if (StepKinds.TryGetValue(type, out var kinds)) return kinds;
            kinds = (Overrides(type, nameof(Component.OnFrame)), Overrides(type, nameof(Component.OnLate)), type.IsDefined(typeof(PictureOnlyAttribute), inherit: false));
            StepKinds[type] = kinds;
            return kinds;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(Component.StepMembers)] Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    private sealed record SceneDefinition(string Name, Action<World> Build);
}
