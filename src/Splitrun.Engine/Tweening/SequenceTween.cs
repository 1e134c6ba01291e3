/*
 * Plays value tweens and callbacks from one array of entries sorted by start time. Until playback
 * starts, the Add methods and Join fill that array and stretch the length; afterwards they throw.
 * PlayTo turns elapsed time into a pass number and a position within the pass, and MoveTo carries
 * the play head there, walking the entries in order going forward and in reverse going back.
 * ApplyFinal lands on the end values through the same MoveTo. User callbacks can kill the sequence
 * in mid-walk, so MoveTo and Rewind return false once it is dead and no further step is taken.
 */
namespace Splitrun.Engine.Tweening;

/// <summary>
/// A timeline of value tweens and callbacks. The tweens capture their start values when the timeline first reaches
/// them, so a tween appended after another starts from where the first left the value.
/// </summary>
internal sealed class SequenceTween : TweenNode
{
    private Entry[] entries = new Entry[8];
    private int count;
    private float length;
    /// <summary>
    /// Position given to the latest Add, before the tween's own delay; callbacks and intervals
    /// leave it alone, so Join still pairs with the last tween.
    /// </summary>
    private float lastAt;
    private long loop;
    private float position;
    private bool forward = true;

    internal override float Duration => length;

    internal void Add(float at, ValueTween tween)
    {
        // Written as a negated comparison so that NaN is refused too; NaN would break the sorted
        // order.
        if (!(at >= 0f) || float.IsInfinity(at)) throw new ArgumentOutOfRangeException(nameof(at), at, "a sequence position must be a finite time of 0 or more");
        EnsureEditable();
        if (tween.Manager != Manager) throw new ArgumentException("the tween belongs to another world", nameof(tween));
        if (tween.Parent is not null) throw new InvalidOperationException("the tween is already in a sequence");
        if (tween.Started) throw new InvalidOperationException("the tween is already playing on its own");
        float span = tween.TotalDuration;
        if (float.IsPositiveInfinity(span)) throw new ArgumentException("a tween that loops forever cannot be in a sequence", nameof(tween));

        tween.Parent = this;
        // The delay becomes part of the start: at 1 with delay 0.5 and span 2, the entry starts at
        // 1.5 and the length becomes at least 3.5.
        float start = at + tween.Delay;
        Insert(new Entry { Tween = tween, At = start, Span = span });
        length = MathF.Max(length, start + span);
        lastAt = at;
        // A sequence without a target of its own answers to its first tween's, so killing by target stops it.
        Target ??= tween.Target;
    }

    internal void Join(ValueTween tween) => Add(lastAt, tween);

    internal void AddCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!(at >= 0f) || float.IsInfinity(at)) throw new ArgumentOutOfRangeException(nameof(at), at, "a sequence position must be a finite time of 0 or more");
        EnsureEditable();
        Insert(new Entry { Callback = callback, At = at });
        length = MathF.Max(length, at);
    }

    internal void AddInterval(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "an interval must be a finite time of 0 or more");
        EnsureEditable();
        // No entry is stored; only the end moves. With length 2, an interval of 0.5 makes the next
        // Append start at 2.5.
        length += seconds;
    }

    private void EnsureEditable()
    {
        if (Started) throw new InvalidOperationException("a sequence cannot change once it has started playing");
    }

    private void Insert(Entry entry)
    {
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        // Stable by time: entries at the same time keep the order they were added in.
        int i = count;
        // MoveTo stops at the first entry that lies ahead of the play head, so it depends on this
        // order.
        while (i > 0 && entries[i - 1].At > entry.At)
        {
            entries[i] = entries[i - 1];
            i--;
        }

        entries[i] = entry;
        count++;
    }

    protected override void OnFirstPlay()
    {
        loop = 0;
        position = 0f;
        forward = true;
    }

    protected override void PlayTo(float t)
    {
        float d = length;
        long l = (long)Math.Floor((t + Epsilon) / d);
        if (l < 0) l = 0;
        // The exact end belongs to the last pass: with 3 loops of 2 s, t = 6 gives pass 3, capped
        // to 2, and the fraction below becomes 1.
        if (Loops > 0 && l >= Loops) l = Loops - 1;
        if (l != loop)
        {
            // Finish the pass under way; passes skipped inside one frame are not played through.
            if (!MoveTo(forward ? d : 0f)) return;
            loop = l;
            if (LoopType == LoopType.Restart)
            {
                forward = true;
                if (!Rewind()) return;
            }
            else
            {
                bool f = (l & 1) == 0;
                if (f)
                {
                    // A frame that jumps from pass 0 to pass 2 has just finished at the end, so
                    // the skipped return is made up here in one step.
                    if (position > 0f && !MoveTo(0f)) return;
                    ResetDone();
                }

                forward = f;
            }
        }

        float frac = Math.Clamp((t - l * d) / d, 0f, 1f);
        // Mirrored before easing, so the way back retraces the same curve: a quarter into a return
        // pass is eased as 0.75.
        if (!forward) frac = 1f - frac;
        MoveTo(d * Easing.Evaluate(Ease, frac));
    }

    protected override void ApplyFinal()
    {
        // An even number of yoyo passes finishes where it began; 2 loops end at 0, 3 at the full
        // length.
        bool endsAtStart = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        if (!endsAtStart)
        {
            if (!forward)
            {
                // Completing during a return pass still owes a forward one, so the marks are
                // cleared to let its callbacks and completion steps run.
                ResetDone();
                forward = true;
            }

            MoveTo(length);
            return;
        }

        // The forward pass is finished first so that its pending callbacks run before the values
        // return to the start.
        if (forward && !MoveTo(length)) return;
        forward = false;
        MoveTo(0f);
    }

    /// <summary>
    /// Moves the play head to <paramref name="p"/> within the pass. Forward runs the callbacks passed over and the
    /// tweens' completion steps; backward (a yoyo's return) only sets values. False once the sequence is dead.
    /// </summary>
    private bool MoveTo(float p)
    {
        // Equality counts as forward, so entries at time 0 are handled even when the play head has
        // not moved.
        if (p >= position)
        {
            position = p;
            for (int i = 0; i < count; i++)
            {
                // Entry is a struct; without the ref, the flags set below would be lost with a
                // copy.
                ref var e = ref entries[i];
                if (e.At > p + Epsilon) break;
                if (e.Callback is not null)
                {
                    if (e.Done) continue;
                    // State first: the callback may complete this very sequence.
                    e.Done = true;
                    e.Callback();
                    if (Dead) return false;
                    continue;
                }

                if (e.Skip) continue;
                var tween = e.Tween!;
                if (tween.TargetGone)
                {
                    e.Skip = true;
                    continue;
                }

                float local = Math.Clamp(p - e.At, 0f, e.Span);
                // Snapping to the span keeps a rounding error from leaving a tween just short of
                // completion.
                if (local + Epsilon >= e.Span) local = e.Span;
                // Nothing to do when the local time is unchanged, unless the tween sits at its end
                // with its completion step cleared for a new pass.
                if (e.Reached && local == e.Last && (local < e.Span || e.Done)) continue;
                if (!e.Reached)
                {
                    e.Reached = true;
                    tween.Capture();
                }

                e.Last = local;
                bool end = local >= e.Span;
                if (end) tween.ApplyFinalValue();
                else tween.Evaluate(local);
                bool complete = end && !e.Done;
                if (complete) e.Done = true;
                tween.UpdateAction?.Invoke();
                if (Dead) return false;
                if (complete)
                {
                    tween.CompleteAction?.Invoke();
                    if (Dead) return false;
                }
            }

            return true;
        }

        position = p;
        // Latest first, so when two tweens drive the same value, the earlier one writes last and
        // its value stands.
        for (int i = count - 1; i >= 0; i--)
        {
            ref var e = ref entries[i];
            if (e.Callback is not null || !e.Reached || e.Skip) continue;
            var tween = e.Tween!;
            if (tween.TargetGone)
            {
                e.Skip = true;
                continue;
            }

            float local = Math.Clamp(p - e.At, 0f, e.Span);
            if (local == e.Last) continue;
            e.Last = local;
            tween.Evaluate(local);
            tween.UpdateAction?.Invoke();
            if (Dead) return false;
        }

        return true;
    }

    /// <summary>Back to the start of a restarting pass: the reached tweens take their start values again, latest first.</summary>
    private bool Rewind()
    {
        position = 0f;
        for (int i = count - 1; i >= 0; i--)
        {
            ref var e = ref entries[i];
            // Cleared ahead of the filters below, so callbacks can run again too. Reached stays
            // set, so later passes reuse the start values captured in the first.
            e.Done = false;
            if (e.Callback is not null || !e.Reached || e.Skip || e.Last == 0f) continue;
            var tween = e.Tween!;
            if (tween.TargetGone)
            {
                e.Skip = true;
                continue;
            }

            e.Last = 0f;
            tween.Evaluate(0f);
            tween.UpdateAction?.Invoke();
            if (Dead) return false;
        }

        return true;
    }

    private void ResetDone()
    {
        for (int i = 0; i < count; i++) entries[i].Done = false;
    }

    internal override void MarkDead()
    {
        base.MarkDead();
        for (int i = 0; i < count; i++)
        {
            var tween = entries[i].Tween;
            if (tween is { Dead: false }) tween.MarkDead();
        }
    }

    /// <summary>Hands the nested tweens back; those still in the running list go to the pool from there.</summary>
    internal void ReleaseChildren()
    {
        // Reads the entries, so it has to run before Clear empties them.
        for (int i = 0; i < count; i++)
        {
            var tween = entries[i].Tween;
            if (tween is null) continue;
            tween.Parent = null;
            if (!tween.Listed) Manager.Recycle(tween);
        }
    }

    internal override void Clear()
    {
        base.Clear();
        // Drops the references to tweens and callbacks; the array keeps its grown size for the
        // next use.
        Array.Clear(entries, 0, count);
        count = 0;
        length = 0f;
        lastAt = 0f;
        loop = 0;
        position = 0f;
        forward = true;
    }

    private struct Entry
    {
        /// <summary>
        /// An entry holds either a tween or a callback; Span, Reached, Skip and Last matter only
        /// for a tween.
        /// </summary>
        public ValueTween? Tween;
        public Action? Callback;
        public float At;
        public float Span;
        public bool Reached;
        /// <summary>
        /// Set once the callback or the tween's completion step is due in this pass; going backward
        /// leaves it set.
        /// </summary>
        public bool Done;
        public bool Skip;
        /// <summary>
        /// Local time applied last, from 0 to Span.
        /// </summary>
        public float Last;
    }
}
