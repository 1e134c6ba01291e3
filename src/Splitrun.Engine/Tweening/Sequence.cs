namespace Splitrun.Engine.Tweening;

/// <summary>
/// A handle onto a pooled sequence: tweens and callbacks laid out on one timeline, built top to bottom and
/// fixed once it starts playing. Stale once killed or completed, like <see cref="Tween"/>.
/// </summary>
public readonly struct Sequence
{
    private readonly SequenceTween? node;
    private readonly int version;

    internal Sequence(SequenceTween node)
    {
        this.node = node;
        version = node.Version;
    }

    private SequenceTween? Node => node is not null && node.Version == version && !node.Dead ? node : null;

    public bool IsActive => Node is not null;

    /// <summary>The length of one pass of the timeline in seconds.</summary>
    public float Duration => Node?.Duration ?? 0f;

    public float Elapsed => Node?.Played ?? 0f;

    public static implicit operator Tween(Sequence s) => s.AsTween();

    private Tween AsTween()
    {
        var n = Node;
        return n is null ? default : new Tween(n);
    }

    /// <summary>Adds the tween at the end of the timeline.</summary>
    public Sequence Append(Tween t)
    {
        var s = Node;
        var v = Nested(t);
        if (s is not null && v is not null) s.Add(s.Duration, v);
        return this;
    }

    /// <summary>Adds the tween at the start time of the tween appended or inserted last, so both play together.</summary>
    public Sequence Join(Tween t)
    {
        var s = Node;
        var v = Nested(t);
        if (s is not null && v is not null) s.Join(v);
        return this;
    }

    public Sequence Insert(float at, Tween t)
    {
        var s = Node;
        var v = Nested(t);
        if (s is not null && v is not null) s.Add(at, v);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Node?.AddInterval(seconds);
        return this;
    }

    /// <summary>Runs the callback when the timeline reaches its end as it is now; at time 0, at the next tween pass.</summary>
    public Sequence AppendCallback(Action callback)
    {
        var s = Node;
        s?.AddCallback(s.Duration, callback);
        return this;
    }

    public Sequence InsertCallback(float at, Action callback)
    {
        Node?.AddCallback(at, callback);
        return this;
    }

    /// <summary>
    /// Restart: every pass begins with the tweens at their captured start values. Yoyo: every second pass plays
    /// backward, setting values only; callbacks and completion steps run on forward passes.
    /// </summary>
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Node?.SetLoops(loops, type);
        return this;
    }

    public Sequence OnUpdate(Action action)
    {
        var s = Node;
        if (s is not null) s.UpdateAction = action;
        return this;
    }

    public Sequence OnComplete(Action action)
    {
        var s = Node;
        if (s is not null) s.CompleteAction = action;
        return this;
    }

    public Sequence SetTarget(object target)
    {
        var s = Node;
        if (s is not null) s.Target = TweenManager.TargetKey(target);
        return this;
    }

    /// <summary>Stops the sequence; with <paramref name="complete"/> its pending callbacks run and its tweens take their end values now.</summary>
    public void Kill(bool complete = false) => Node?.Kill(complete);

    public void Complete() => Kill(complete: true);

    private static ValueTween? Nested(Tween t) => t.Node switch
    {
        null => null,
        ValueTween v => v,
        _ => throw new NotSupportedException("sequences do not nest; append the tweens themselves"),
    };

    public override string ToString() => Node is { } n ? $"Sequence({n.Played:0.###}/{n.Duration:0.###}s)" : "Sequence(inactive)";
}
