using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Tweening;

/// <summary>Pooled state behind a <see cref="Tween"/> handle: a value tween or a sequence.</summary>
internal abstract class TweenNode
{
    // Frame times do not add up exactly in floating point; without slack a 0.3 s tween could end a frame late.
    internal const float Epsilon = 1e-5f;

    internal TweenManager Manager = null!;

    /// <summary>Bumped when the node dies, so every handle taken before goes stale.</summary>
    internal int Version;

    internal bool Dead = true;

    /// <summary>In the manager's running list (a dead or nested node leaves it at the next compaction).</summary>
    internal bool Listed;

    internal bool Pooled;
    internal SequenceTween? Parent;
    internal double CreatedAt;
    internal long CreatedFrame;

    /// <summary>Has begun playing on its own (top level): its start is captured.</summary>
    internal bool Started;

    internal bool Finishing;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal object? Target;
    internal SceneObject? Link;
    internal Action? UpdateAction;
    internal Action? CompleteAction;

    /// <summary>Play time reached so far, loops included, delay excluded.</summary>
    internal float Played;

    /// <summary>Length of one pass.</summary>
    internal abstract float Duration { get; }

    internal float TotalDuration
    {
        get
        {
            float d = Duration;
            if (d <= 0f) return 0f;
            return Loops < 0 ? float.PositiveInfinity : d * Loops;
        }
    }

    /// <summary>Its target or link was destroyed: it ends quietly.</summary>
    internal virtual bool TargetGone => IsGone(Target) || Link is { IsDestroyed: true };

    private static bool IsGone(object? target) => target switch
    {
        SceneObject obj => obj.IsDestroyed,
        Transform t => t.SceneObject.IsDestroyed,
        Component c => !c.IsLive,
        _ => false,
    };

    /// <summary>Called once, when it first plays or completes before playing: capture lazy start values.</summary>
    protected abstract void OnFirstPlay();

    /// <summary>Applies the state at play time <paramref name="t"/> (0 ≤ t &lt; total), user callbacks included.</summary>
    protected abstract void PlayTo(float t);

    /// <summary>Applies the final state exactly (a sequence also runs its pending callbacks).</summary>
    protected abstract void ApplyFinal();

    /// <summary>One tween pass for a top-level node.</summary>
    internal void Advance(double now)
    {
        if (TargetGone)
        {
            Manager.KillNode(this);
            return;
        }

        double t = now - CreatedAt - Delay;
        if (t < -Epsilon) return;
        if (t < 0) t = 0;
        if (!Started)
        {
            Started = true;
            OnFirstPlay();
            if (Dead) return;
        }

        if (t + Epsilon >= TotalDuration)
        {
            Finish();
            return;
        }

        Played = (float)t;
        PlayTo((float)t);
        if (Dead) return;
        UpdateAction?.Invoke();
    }

    /// <summary>Final state, then the update step, then the completion step; the node is dead by then.</summary>
    internal void Finish()
    {
        if (Dead || Finishing) return;
        if (TargetGone)
        {
            Manager.KillNode(this);
            return;
        }

        Finishing = true;
        if (!Started)
        {
            Started = true;
            OnFirstPlay();
            if (Dead) return;
        }

        float total = TotalDuration;
        Played = float.IsPositiveInfinity(total) ? Duration : total;
        ApplyFinal();
        if (Dead) return;
        UpdateAction?.Invoke();
        if (Dead) return;
        var done = CompleteAction;
        // Dead before the completion step runs: it may start, kill or complete anything, itself included.
        Manager.KillNode(this);
        done?.Invoke();
    }

    internal void Kill(bool complete)
    {
        if (Dead) return;
        // A completion asked for while it is already completing changes nothing.
        if (complete)
        {
            if (!Finishing) Finish();
        }
        else
        {
            Manager.KillNode(this);
        }
    }

    internal void SetLoops(int loops, LoopType type)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be -1 (forever) or at least 1");
        if (Parent is not null) throw new InvalidOperationException("set a tween's loops before adding it to a sequence");
        Loops = loops;
        LoopType = type;
    }

    internal void SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "delay must be a finite number of seconds, 0 or more");
        if (Parent is not null) throw new InvalidOperationException("set a tween's delay before adding it to a sequence");
        if (Started) throw new InvalidOperationException("set a tween's delay before it starts playing");
        Delay = seconds;
    }

    /// <summary>Marks it dead; children of a sequence die with it.</summary>
    internal virtual void MarkDead()
    {
        Dead = true;
        Version++;
    }

    /// <summary>Back to a blank state for the pool, letting go of every delegate and target.</summary>
    internal virtual void Clear()
    {
        Parent = null;
        Started = false;
        Finishing = false;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Target = null;
        Link = null;
        UpdateAction = null;
        CompleteAction = null;
        Played = 0f;
    }
}
