/*
 * Checks sequences: timelines that play appended, joined and inserted tweens, pauses and
 * callbacks. A tween added to a sequence stops running by itself and is driven by the sequence,
 * which also decides about looping, killing and completion. The tests step a TweenWorld by frames
 * of 1/60 s, so 0.5 s is 30 frames, and check values or a log of callbacks at chosen frames. They
 * also cover destroyed targets, misuse and handles kept after the sequence has ended.
 */
using System.Numerics;
using Splitrun.Engine.Tweening;

namespace Splitrun.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void AppendedTweensPlayOneAfterTheOtherEachFromWhereTheLastLeftOff()
    {
        var w = new TweenWorld();
        var hand = w.World.CreateObject("hand").Transform;
        w.Tweens.Sequence()
            .Append(hand.TweenScale(1.2f, 0.3f).SetEase(Ease.Linear))
            .Append(hand.TweenScale(0.8f, 0.5f).SetEase(Ease.Linear));

        w.Step(9);
        Assert.Equal(1.1f, hand.LocalScale.X, 4);
        w.Step(9);
        Assert.Equal(1.2f, hand.LocalScale.X, 4);
        // 15 frames are half of the second tween's 0.5 s. It runs from 1.2, where the first ended,
        // and not from the scale of 1 at the time it was made, so it reads 1.0.
        w.Step(15);
        Assert.Equal(1.0f, hand.LocalScale.X, 4);
        w.Step(15);
        Assert.Equal(0.8f, hand.LocalScale.X, 4);
        Assert.Equal(0, w.Tweens.RunningCount);
    }

    [Fact]
    public void RestartingSequenceReturnsToTheCapturedStartEveryCycle()
    {
        // The tutorial hand: 1 → 1.2 (0.3 s) → 0.8 (0.5 s), a 1.5 s pause, forever; 2.3 s a cycle.
        var w = new TweenWorld();
        var hand = w.World.CreateObject("hand").Transform;
        var press = w.Tweens.Sequence()
            .Append(hand.TweenScale(1.2f, 0.3f).SetEase(Ease.Linear))
            .Append(hand.TweenScale(0.8f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(1.5f)
            .SetLoops(-1);
        Assert.Equal(2.3f, press.Duration, 5);

        // Puts the loop below 9 frames into a cycle. Each pass then steps 120 + 9 + 9 = 138
        // frames, one whole cycle, and so begins at the same point again.
        w.Step(9);
        Assert.Equal(1.1f, hand.LocalScale.X, 3);
        float min = 10, max = 0;
        for (int cycle = 1; cycle <= 3; cycle++)
        {
            for (int i = 0; i < 120; i++)
            {
                w.Step();
                min = MathF.Min(min, hand.LocalScale.X);
                max = MathF.Max(max, hand.LocalScale.X);
            }

            // Frame 129 of the cycle lies in the pause, which runs from frame 48 to 138, so the
            // scale rests at 0.8.
            Assert.Equal(0.8f, hand.LocalScale.X, 4);
            // 138 frames make 2.3 s: the next cycle begins back at scale 1 and grows again.
            w.Step(9);
            Assert.Equal(1f, hand.LocalScale.X, 3);
            w.Step(9);
            Assert.Equal(1.1f, hand.LocalScale.X, 3);
        }

        Assert.True(press.IsActive);
        // The extremes were gathered over three cycles, so neither the restart nor a later cycle
        // may push past 0.8 or 1.2.
        Assert.InRange(min, 0.8f, 0.8001f);
        Assert.InRange(max, 1.1999f, 1.2f);
    }

    [Fact]
    public void JoinedTweensPlayTogether()
    {
        var w = new TweenWorld();
        var title = Vector2.Zero;
        var button = w.World.CreateObject("button").Transform;
        button.LocalScale = Vector3.Zero;
        w.Tweens.Sequence()
            .Append(w.Tweens.To(() => title, v => title = v, new Vector2(0, -1000), 0.5f).SetEase(Ease.Linear))
            .Join(button.TweenScale(1f, 0.5f).SetEase(Ease.Linear))
            .Append(button.TweenScale(2f, 0.5f).SetEase(Ease.Linear));

        w.Step(15);
        Assert.Equal(-500f, title.Y, 2);
        Assert.Equal(0.5f, button.LocalScale.X, 4);
        // Frame 45 is 0.75 s. The appended tween starts at 0.5 s, after the joined pair, and is
        // half-way from 1 to 2.
        w.Step(30);
        Assert.Equal(1.5f, button.LocalScale.X, 4);
    }

    [Fact]
    public void CallbacksRunWhenTheTimelineReachesThemInOrder()
    {
        var w = new TweenWorld();
        var log = new List<string>();
        float value = 0;
        w.Tweens.Sequence()
            .AppendCallback(() => log.Add($"a@{w.Frame}"))
            .Append(w.Tweens.To(() => value, v => value = v, 1f, 0.25f).OnComplete(() => log.Add($"tween@{w.Frame}")))
            .AppendCallback(() => log.Add($"b@{w.Frame}"))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add($"c@{w.Frame}"))
            .InsertCallback(0.1f, () => log.Add($"inserted@{w.Frame}"))
            .OnComplete(() => log.Add($"done@{w.Frame}"));
        // Read before stepping, so the frames expected below count from here.
        long f = w.Frame;

        w.Step(40);
        // 0.1 s is frame 6 and 0.25 s is frame 15. The inserted callback runs by its time although
        // it was added last; at frame 15 the tween completes before the callback appended after
        // it, and at frame 30 the last callback runs before the sequence's own completion.
        Assert.Equal(new[] { $"a@{f + 1}", $"inserted@{f + 6}", $"tween@{f + 15}", $"b@{f + 15}", $"c@{f + 30}", $"done@{f + 30}" }, log);
    }

    [Fact]
    public void CallbacksAtTimeZeroRunTogetherAtTheNextTweenPass()
    {
        // The settings menu: a sequence of two callbacks that both run at the next update.
        var w = new TweenWorld();
        var log = new List<string>();
        w.Hook.Late = () => log.Add("late");
        w.InFrame(() =>
        {
            log.Add("press");
            w.Tweens.Sequence().AppendCallback(() => log.Add("sound")).AppendCallback(() => log.Add("vibration"));
        });
        // A sequence made during a frame is not played in that same frame, so only the late hook
        // follows the press.
        Assert.Equal(new[] { "press", "late" }, log);

        w.InFrame(() => log.Add("frame"));
        // The tween pass lies between the frame and late calls, and both callbacks run in it in
        // the order they were appended.
        Assert.Equal(new[] { "press", "late", "frame", "sound", "vibration", "late" }, log);
        Assert.Equal(0, w.Tweens.RunningCount);
    }

    [Fact]
    public void KillWithCompletionRunsPendingCallbacksAndEndsItsTweens()
    {
        var w = new TweenWorld();
        var log = new List<string>();
        var button = w.World.CreateObject("button").Transform;
        var seq = w.Tweens.Sequence()
            .AppendCallback(() => log.Add("open sound"))
            .Append(button.TweenScale(3f, 1f).OnComplete(() => log.Add("scaled")))
            .AppendCallback(() => log.Add("open vibration"))
            .OnComplete(() => log.Add("done"));

        // Nothing has been stepped yet, so all of the timeline is still pending and is run at
        // once, in order, before the call returns.
        seq.Kill(complete: true);
        Assert.Equal(new[] { "open sound", "scaled", "open vibration", "done" }, log);
        Assert.Equal(new Vector3(3f), button.LocalScale);
        Assert.False(seq.IsActive);
        w.Step(70);
        // 70 frames outlast the 1 s tween; a sequence that was still alive would log its entries
        // again.
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void KillWithCompletionMidWayRunsOnlyWhatIsStillPending()
    {
        var w = new TweenWorld();
        var log = new List<string>();
        var seq = w.Tweens.Sequence()
            .AppendCallback(() => log.Add("first"))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("second"));
        w.Step(10);
        // After 10 frames the first callback has run and the second, due at frame 30, has not.
        // Only the second is run here, and the repeated kill finds nothing left to do.
        seq.Kill(complete: true);
        seq.Kill(complete: true);
        Assert.Equal(new[] { "first", "second" }, log);
    }

    [Fact]
    public void KillWithoutCompletionRunsNothingMore()
    {
        var w = new TweenWorld();
        var log = new List<string>();
        var obj = w.World.CreateObject("o").Transform;
        var seq = w.Tweens.Sequence()
            .Append(obj.TweenScale(2f, 0.2f).OnComplete(() => log.Add("tween")))
            .AppendCallback(() => log.Add("callback"))
            .OnComplete(() => log.Add("done"));
        w.Step(5);
        // 5 frames are 0.083 s of 0.2 s, so the tween is cut short, and neither its own completion
        // nor the sequence's is called.
        seq.Kill();
        w.Step(30);
        Assert.Empty(log);
        Assert.True(obj.LocalScale.X < 2f);
    }

    [Fact]
    public void RestartLoopsRunCallbacksEveryCycle()
    {
        var w = new TweenWorld();
        int ticks = 0, completions = 0;
        w.Tweens.Sequence().AppendCallback(() => ticks++).AppendInterval(0.5f).SetLoops(3).OnComplete(() => completions++);
        // A cycle is 30 frames: the callback runs at frame 1, again by frame 31 and a third time
        // after frame 60. Completion comes once, at the end of the third cycle.
        w.Step(29);
        Assert.Equal(1, ticks);
        w.Step(2);
        Assert.Equal(2, ticks);
        w.Step(100);
        Assert.Equal(3, ticks);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void YoyoSequenceEndsWhereItStarted()
    {
        var w = new TweenWorld();
        var obj = w.World.CreateObject("o").Transform;
        var seq = w.Tweens.Sequence()
            .Append(obj.TweenLocalMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(obj.TweenLocalMove(new Vector3(1, 1, 0), 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        w.Step(60);
        Assert.Equal(new Vector3(1, 1, 0), obj.LocalPosition);
        // The way back replays the timeline in reverse: 0.75 s into it stands at 0.25 s of the
        // forward run, half-way through the first tween, hence (0.5, 0, 0).
        w.Step(45);
        Assert.Equal(new Vector3(0.5f, 0, 0), obj.LocalPosition, new Vector3Comparer(1e-4f));
        w.Step(15);
        Assert.Equal(Vector3.Zero, obj.LocalPosition);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void NestedTweenWithADestroyedTargetIsSkippedWhileTheSequenceGoesOn()
    {
        var w = new TweenWorld();
        var gone = w.World.CreateObject("gone");
        var kept = w.World.CreateObject("kept").Transform;
        bool reached = false;
        w.Tweens.Sequence()
            .Append(gone.Transform.TweenScale(2f, 0.2f))
            .Join(kept.TweenScale(2f, 0.2f))
            .AppendCallback(() => reached = true)
            .SetTarget(kept);
        w.Step(3);
        gone.Destroy();
        // The destroyed object's tween stays where it was, while the joined tween and the callback
        // still reach their end at 0.2 s.
        w.Step(20);
        Assert.True(reached);
        Assert.Equal(new Vector3(2f), kept.LocalScale);
        Assert.True(gone.Transform.LocalScale.X < 2f);
    }

    [Fact]
    public void ASequenceAnswersToItsFirstTweensTargetWhenItHasNone()
    {
        var w = new TweenWorld();
        var hand = w.World.CreateObject("hand").Transform;
        var seq = w.Tweens.Sequence().Append(hand.TweenScale(1.2f, 0.3f)).SetLoops(-1);
        w.Step(3);
        // One is counted: the sequence that took on the hand as its target. The tween inside it
        // does not count separately.
        Assert.Equal(1, w.Tweens.Kill(hand));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void NestedTweensAreControlledByTheirSequence()
    {
        var w = new TweenWorld();
        var obj = w.World.CreateObject("o").Transform;
        var inner = obj.TweenScale(2f, 0.5f);
        var seq = w.Tweens.Sequence().Append(inner);
        // The nested tween no longer runs on its own, so only the sequence counts.
        Assert.Equal(1, w.Tweens.RunningCount);
        Assert.True(inner.IsNested);

        // Has no effect on a nested tween; the scale still reaches 2 with the sequence, after 30
        // of the 40 frames.
        inner.Kill();
        w.Step(40);
        Assert.Equal(new Vector3(2f), obj.LocalScale);
        Assert.False(seq.IsActive);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void MisuseIsRefusedWithAClearError()
    {
        var w = new TweenWorld();
        var obj = w.World.CreateObject("o").Transform;
        var inner = obj.TweenScale(2f, 0.5f);
        var seq = w.Tweens.Sequence().Append(inner);

        // A tween can belong to one sequence only.
        Assert.Throws<InvalidOperationException>(() => w.Tweens.Sequence().Append(inner));
        Assert.Throws<InvalidOperationException>(() => inner.SetLoops(2));
        Assert.Throws<NotSupportedException>(() => w.Tweens.Sequence().Append(seq));
        // An endless tween has no end at which the timeline could go on.
        Assert.Throws<ArgumentException>(() => w.Tweens.Sequence().Append(obj.TweenScale(1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => seq.AppendInterval(-1f));

        var playing = obj.TweenScale(3f, 1f);
        // Starts both the sequence and the free tween. From here on the sequence accepts no more
        // tweens, and the playing one cannot be nested.
        w.Step(2);
        Assert.Throws<InvalidOperationException>(() => seq.Append(obj.TweenScale(1f, 1f)));
        Assert.Throws<InvalidOperationException>(() => w.Tweens.Sequence().Append(playing));
    }

    [Fact]
    public void StaleSequenceHandleIsInert()
    {
        var w = new TweenWorld();
        int runs = 0;
        var first = w.Tweens.Sequence().AppendCallback(() => runs++);
        w.Step(2);
        Assert.False(first.IsActive);

        var second = w.Tweens.Sequence().AppendInterval(1f);
        // The first sequence has ended, so its handle must ignore the append and the kill: runs
        // stays at 1 instead of reaching 101, and the second sequence plays on.
        first.AppendCallback(() => runs += 100).Kill(complete: true);
        Assert.True(second.IsActive);
        // Turning the handle into a plain Tween must not bring it back to life or point it at the
        // newer sequence.
        Tween asTween = first;
        Assert.False(asTween.IsActive);
        w.Step(70);
        Assert.Equal(1, runs);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality is by distance, so vectors with different components can be equal; the constant
        /// hash keeps that consistent.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
