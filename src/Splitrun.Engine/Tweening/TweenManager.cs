using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;

namespace Splitrun.Engine.Tweening;

/// <summary>
/// Creates tweens and sequences from pools and advances them once per frame, in the tween phase of
/// <see cref="World.Step"/>. Anything created during a frame starts playing in the next frame's tween pass,
/// with its time counted from its creation.
/// </summary>
public sealed class TweenManager
{
    /// <summary>The ease of a tween that is given none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly World world;
    private readonly List<TweenNode> running = new();
    private readonly Stack<ValueTween> valuePool = new();
    private readonly Stack<SequenceTween> sequencePool = new();

    internal TweenManager(World world) => this.world = world;

    /// <summary>Tweens and sequences that are alive, not counting the tweens inside sequences.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++)
            {
                if (IsTopLevel(running[i])) n++;
            }

            return n;
        }
    }

    public Tween To(Func<float> getter, Action<float> setter, float to, float duration, object? target = null)
    {
        var t = NewValue(TweenKind.Float, duration, target, getter, setter);
        t.To = new Vector4(to, 0, 0, 0);
        return new Tween(t);
    }

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration, object? target = null)
    {
        var t = NewValue(TweenKind.Vector2, duration, target, getter, setter);
        t.To = new Vector4(to.X, to.Y, 0, 0);
        return new Tween(t);
    }

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, object? target = null)
    {
        var t = NewValue(TweenKind.Vector3, duration, target, getter, setter);
        t.To = new Vector4(to, 0);
        return new Tween(t);
    }

    public Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration, object? target = null)
    {
        var t = NewValue(TweenKind.Color, duration, target, getter, setter);
        t.To = to.ToVector4();
        return new Tween(t);
    }

    /// <summary>A float from a fixed start to an end, handed to <paramref name="onValue"/> on every change.</summary>
    public Tween Float(float from, float to, float duration, Action<float> onValue, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var t = NewValue(TweenKind.FloatFrom, duration, target, null, onValue);
        t.From = new Vector4(from, 0, 0, 0);
        t.To = new Vector4(to, 0, 0, 0);
        t.Captured = true;
        return new Tween(t);
    }

    /// <summary>An empty sequence; its linear timeline plays from the next tween pass.</summary>
    public Sequence Sequence()
    {
        var s = sequencePool.Count > 0 ? sequencePool.Pop() : new SequenceTween();
        Activate(s, target: null);
        s.Ease = Ease.Linear;
        return new Sequence(s);
    }

    /// <summary>
    /// Kills every tween and sequence whose target is <paramref name="target"/> (the same object, not an equal one);
    /// returns how many. Tweens inside a sequence are reached through the sequence's target.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var key = TargetKey(target);
        int killed = 0;
        // Completion steps may start tweens; those are new and stay.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var n = running[i];
            if (!IsTopLevel(n) || !ReferenceEquals(n.Target, key)) continue;
            n.Kill(complete);
            killed++;
        }

        return killed;
    }

    /// <summary>Kills every tween and sequence, optionally running their completion steps first.</summary>
    public void KillAll(bool complete = false)
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var n = running[i];
            if (IsTopLevel(n)) n.Kill(complete);
        }
    }

    /// <summary>Whether a live tween or sequence has this target.</summary>
    public bool IsTweening(object target)
    {
        var key = TargetKey(target);
        for (int i = 0; i < running.Count; i++)
        {
            var n = running[i];
            if (IsTopLevel(n) && ReferenceEquals(n.Target, key)) return true;
        }

        return false;
    }

    internal Tween TransformTween(TweenKind kind, Transform transform, Vector3 to, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = NewValue(kind, duration, transform, null, null);
        t.Transform = transform;
        t.RotateMode = mode;
        t.To = new Vector4(to, 0);
        if (kind is TweenKind.Rotation or TweenKind.LocalRotation && mode == RotateMode.Fast) t.ToRotation = Euler.ToQuaternion(to);
        return new Tween(t);
    }

    internal void Step(float dt)
    {
        // Time is read as the world's running total, so thousands of small frame times do not drift.
        _ = dt;
        double now = world.Time;
        long frame = world.FrameCount;
        // Tweens made during this pass (in a completion step, say) wait for the next frame.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var n = running[i];
            if (n.Dead || n.Parent is not null || n.CreatedFrame >= frame) continue;
            n.Advance(now);
        }

        Compact();
    }

    internal void KillNode(TweenNode node)
    {
        if (!node.Dead) node.MarkDead();
    }

    internal void Recycle(TweenNode node)
    {
        if (node.Pooled) return;
        if (node is SequenceTween s) s.ReleaseChildren();
        node.Clear();
        node.Pooled = true;
        if (node is ValueTween v) valuePool.Push(v);
        else sequencePool.Push((SequenceTween)node);
    }

    private static bool IsTopLevel(TweenNode n) => !n.Dead && n.Parent is null;

    private ValueTween NewValue(TweenKind kind, float duration, object? target, Delegate? getter, Delegate? setter)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be a finite number of seconds, 0 or more");
        if (kind is TweenKind.Float or TweenKind.Vector2 or TweenKind.Vector3 or TweenKind.Color)
        {
            ArgumentNullException.ThrowIfNull(getter);
            ArgumentNullException.ThrowIfNull(setter);
        }

        var t = valuePool.Count > 0 ? valuePool.Pop() : new ValueTween();
        Activate(t, target);
        t.Kind = kind;
        t.Getter = getter;
        t.Setter = setter;
        t.Length = duration;
        t.Ease = DefaultEase;
        return t;
    }

    /// <summary>
    /// A UI rectangle and its object's transform are one target: the rectangle's scale and rotation live on
    /// the transform, so killing by either stops every tween of the rectangle.
    /// </summary>
    internal static object? TargetKey(object? target) => target is UiRect rect ? rect.Transform : target;

    private void Activate(TweenNode node, object? target)
    {
        node.Manager = this;
        node.Pooled = false;
        node.Dead = false;
        node.Target = TargetKey(target);
        node.CreatedAt = world.Time;
        node.CreatedFrame = world.FrameCount;
        node.Listed = true;
        running.Add(node);
    }

    /// <summary>Drops dead and nested nodes from the running list; the dead ones go back to their pools.</summary>
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var n = running[i];
            if (n.Dead || n.Parent is not null)
            {
                n.Listed = false;
                if (n.Dead && n.Parent is null) Recycle(n);
                continue;
            }

            running[kept++] = n;
        }

        running.RemoveRange(kept, running.Count - kept);
    }
}
