using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Tweening;

/// <summary>
/// A handle onto a pooled tween. Once the tween is killed or completed its node goes back to the pool and the
/// handle is stale: every call on it does nothing, even after the node has been reused for another tween.
/// </summary>
public readonly struct Tween
{
    private readonly TweenNode? node;
    private readonly int version;

    internal Tween(TweenNode node)
    {
        this.node = node;
        version = node.Version;
    }

    internal TweenNode? Node => node is not null && node.Version == version && !node.Dead ? node : null;

    /// <summary>Still running (or waiting to start); false once killed or completed.</summary>
    public bool IsActive => Node is not null;

    /// <summary>The length of one pass in seconds (a sequence: of its whole timeline).</summary>
    public float Duration => Node?.Duration ?? 0f;

    /// <summary>Seconds played so far, loops included, delay excluded.</summary>
    public float Elapsed => Node?.Played ?? 0f;

    public int Loops => Node?.Loops ?? 0;

    public object? Target => Node?.Target;

    /// <summary>True while the tween is part of a sequence, which then controls it.</summary>
    public bool IsNested => Node?.Parent is not null;

    public Tween SetEase(Ease ease)
    {
        var n = Node;
        if (n is not null) n.Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> passes in all (-1: forever); two yoyo loops go there and back.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Node?.SetLoops(loops, type);
        return this;
    }

    /// <summary>Called after every change of the value, the final one included. Replaces an earlier one.</summary>
    public Tween OnUpdate(Action action)
    {
        var n = Node;
        if (n is not null) n.UpdateAction = action;
        return this;
    }

    /// <summary>Called once when the tween completes, after the final value and update. Replaces an earlier one.</summary>
    public Tween OnComplete(Action action)
    {
        var n = Node;
        if (n is not null) n.CompleteAction = action;
        return this;
    }

    /// <summary>The object that <see cref="TweenManager.Kill(object, bool)"/> finds it by; if it is destroyed, the tween ends quietly.</summary>
    public Tween SetTarget(object target)
    {
        var n = Node;
        if (n is not null) n.Target = TweenManager.TargetKey(target);
        return this;
    }

    /// <summary>Ties the tween's life to a scene object: when the object is destroyed the tween ends quietly.</summary>
    public Tween SetLink(SceneObject obj)
    {
        var n = Node;
        if (n is not null) n.Link = obj;
        return this;
    }

    /// <summary>Rounds the values of a float or vector tween to whole numbers (colours and rotations are left as they are).</summary>
    public Tween SetSnapping(bool snap)
    {
        if (Node is ValueTween v) v.Snap = snap;
        return this;
    }

    /// <summary>Waits this many seconds, counted from creation, before the tween starts playing.</summary>
    public Tween SetDelay(float seconds)
    {
        Node?.SetDelay(seconds);
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion step.</summary>
    public void Kill(bool complete = false)
    {
        var n = Node;
        // A nested tween belongs to its sequence; kill the sequence instead.
        if (n is null || n.Parent is not null) return;
        n.Kill(complete);
    }

    /// <summary>Jumps to the end now: final value, update, completion; then the tween is over.</summary>
    public void Complete() => Kill(complete: true);

    public override string ToString() => Node is { } n ? $"Tween({n.GetType().Name}, {n.Played:0.###}/{n.Duration:0.###}s)" : "Tween(inactive)";
}
