/*
 * Pins down how tweens are ended early: through their own handle, by target, or all at once, with
 * or without completion. A plain kill leaves the last written value and skips the completion step,
 * while a completing kill writes the end value and then runs the update and completion steps.
 * Several tests end tweens from inside a tween's own steps, where the engine is in the middle of
 * its pass. Most build a fresh TweenWorld, start tweens on local variables through closures, step
 * some frames and compare the values and counters.
 */
using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;

namespace Splitrun.Engine.Tests.Tweening;

public class TweenKillTests
{
    /// <summary>
    /// Ends every running tween when its scene starts, which is what the reload test relies on.
    /// </summary>
    private sealed class CrowdStart : Component
    {
        protected internal override void OnStart() => World.Tweens.KillAll();
    }

    [Fact]
    public void KillAllAtSceneStartStopsTweensLeftByTheLastScene()
    {
        // The lose tween lifts the camera until the reloaded scene's crowd kills every tween at its start.
        var world = new World();
        world.AddScene("main", w => w.CreateObject("crowd").AddComponent<CrowdStart>());
        world.LoadScene(0);
        // Lets the first crowd start before any tween exists; its KillAll would otherwise end the
        // tweens made below and leave the reload nothing to stop.
        world.Step(1 / 60f);
        float height = 1.4f;
        // This tween has no target, so destroying the old scene's objects cannot end it; that
        // takes the KillAll of the new crowd.
        world.Tweens.Float(height, 5f, 6f, v => height = v);
        var puff = world.CreateObject("puff").Transform;
        puff.TweenScale(3f, 6f);
        world.Step(1 / 60f);
        world.Step(1 / 60f);

        world.LoadScene(0);
        world.Step(1 / 60f); // the switch happens at the end of this frame
        // Read after the frame that switches scenes. If the height is still the same two frames
        // later, the new crowd's start came before the next tween pass.
        float atReload = height;
        world.Step(1 / 60f);
        world.Step(1 / 60f);

        Assert.Equal(atReload, height);
        Assert.Equal(0, world.Tweens.RunningCount);
    }

    [Fact]
    public void KillWithoutCompletionKeepsTheLastValueWritten()
    {
        // A money count stopped half-way: the text keeps the number it showed.
        var w = new TweenWorld();
        float shown = 0;
        bool completed = false;
        var count = w.Tweens.To(() => shown, v => shown = v, 100f, 1f).OnComplete(() => completed = true);
        w.Step(30);
        float atKill = shown;
        count.Kill();
        w.Step(60);

        Assert.Equal(atKill, shown);
        // Half of the second has passed, and the default ease gives 1 - 0.5 * 0.5 = 0.75 there, so
        // about 75 is expected.
        Assert.InRange(atKill, 50f, 90f);
        Assert.False(completed);
        Assert.False(count.IsActive);
        Assert.Equal(0, w.Tweens.RunningCount);
    }

    [Fact]
    public void KillWithCompletionJumpsToTheEndAndRunsItsSteps()
    {
        var w = new TweenWorld();
        float value = 0;
        var log = new List<string>();
        var tween = w.Tweens.To(() => value, v => value = v, 9f, 1f)
            .OnUpdate(() => log.Add($"update {value}"))
            .OnComplete(() => log.Add("complete"));
        w.Step(3);
        // Drops the entries of the three ordinary passes, so the log holds just what the kill
        // itself runs.
        log.Clear();
        tween.Kill(complete: true);

        Assert.Equal(9f, value);
        Assert.Equal(new[] { "update 9", "complete" }, log);
        w.Step(5);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void CompletingBeforeTheFirstPassCapturesTheStartThenEnds()
    {
        var w = new TweenWorld();
        var obj = w.World.CreateObject("o").Transform;
        obj.LocalScale = new Vector3(1, 2, 3);
        bool completed = false;
        // No pass has read the start yet, so Complete must do it first; only X goes to 5, and Y
        // and Z keep the 2 and 3 set above.
        obj.TweenScaleX(5f, 1f).OnComplete(() => completed = true).Complete();
        Assert.True(completed);
        Assert.Equal(new Vector3(5, 2, 3), obj.LocalScale);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        var w = new TweenWorld();
        var text = w.World.CreateObject("text").Transform;
        var hand = w.World.CreateObject("hand").Transform;
        var panel = new object();
        float alpha = 1, other = 0;
        bool handCompleted = false;
        text.TweenScale(1.1f, 2f).SetLoops(-1, LoopType.Yoyo);
        text.TweenLocalMove(Vector3.One, 2f);
        hand.TweenScale(1.2f, 0.3f).OnComplete(() => handCompleted = true);
        w.Tweens.To(() => alpha, v => alpha = v, 0f, 1f, panel);
        // SetTarget must count the same as the target argument one line up, which is why killing
        // the panel returns 2. The tween below has no target and is the one left running.
        w.Tweens.To(() => other, v => other = v, 1f, 1f).SetTarget(panel);
        w.Tweens.To(() => other, v => other = v, 1f, 1f);
        w.Step(2);

        Assert.Equal(2, w.Tweens.Kill(text));
        Assert.False(w.Tweens.IsTweening(text));
        Assert.Equal(1, w.Tweens.Kill(hand, complete: true));
        Assert.True(handCompleted);
        Assert.Equal(new Vector3(1.2f), hand.LocalScale);
        Assert.Equal(2, w.Tweens.Kill(panel));
        Assert.Equal(0, w.Tweens.Kill(panel));
        Assert.Equal(1, w.Tweens.RunningCount);
    }

    [Fact]
    public void KillAllStopsEverythingAndCanCompleteFirst()
    {
        var w = new TweenWorld();
        var a = w.World.CreateObject("a").Transform;
        float b = 0;
        int completions = 0;
        a.TweenScale(2f, 1f).OnComplete(() => completions++);
        w.Tweens.To(() => b, v => b = v, 3f, 1f).OnComplete(() => completions++);
        // A sequence holding nothing but an interval still has a completion step, the third one
        // counted below.
        w.Tweens.Sequence().AppendInterval(1f).OnComplete(() => completions++);
        w.Step(10);
        w.Tweens.KillAll(complete: true);

        Assert.Equal(3, completions);
        Assert.Equal(new Vector3(2f), a.LocalScale);
        Assert.Equal(3f, b);
        Assert.Equal(0, w.Tweens.RunningCount);

        a.TweenScale(5f, 1f).OnComplete(() => completions++);
        w.Step(10);
        w.Tweens.KillAll();
        // 100 frames go well past the 1 s duration, so a tween that had survived the kill would
        // have completed and raised the count to 4.
        w.Step(100);
        Assert.Equal(3, completions);
        Assert.True(a.LocalScale.X < 5f);
    }

    [Fact]
    public void ACompletionStepMayKillATweenDueInTheSamePass()
    {
        var w = new TweenWorld();
        float first = 0, second = 0;
        bool secondCompleted = false;
        Tween other = default;
        // The lambda captures the variable, not its present default value, so by the sixth pass it
        // holds the handle assigned on the next line. Both tweens are due in that pass and the
        // first runs first; the second is left at its fifth value, about 0.97.
        w.Tweens.To(() => first, v => first = v, 1f, 0.1f).OnComplete(() => other.Kill());
        other = w.Tweens.To(() => second, v => second = v, 1f, 0.1f).OnComplete(() => secondCompleted = true);
        w.Step(6);

        Assert.Equal(1f, first);
        Assert.False(secondCompleted);
        Assert.True(second < 1f);
    }

    [Fact]
    public void KillAllFromAnUpdateStepStopsTheRestOfThePass()
    {
        var w = new TweenWorld();
        var values = new float[5];
        int updates = 0;
        for (int i = 0; i < values.Length; i++)
        {
            int k = i;
            var t = w.Tweens.To(() => values[k], v => values[k] = v, 1f, 1f).OnUpdate(() => updates++);
            // Tween 0 counts once and this one counts once before killing all, which makes the
            // expected 2. The handler set one line up does not add a count of its own.
            if (i == 1) t.OnUpdate(() => { updates++; w.Tweens.KillAll(); });
        }

        w.Step(3);
        Assert.Equal(2, updates);
        Assert.Equal(0, w.Tweens.RunningCount);
        Assert.Equal(0f, values[4]);
    }

    [Fact]
    public void TweensStartedByACompletingKillAllSurviveIt()
    {
        var w = new TweenWorld();
        float a = 0, b = 0;
        // The tween for b is born while KillAll is still at work, and must not be swept up with
        // the ones that were running when it was called.
        w.Tweens.To(() => a, v => a = v, 1f, 1f).OnComplete(() => w.Tweens.To(() => b, v => b = v, 1f, 0.5f));
        w.Tweens.KillAll(complete: true);

        Assert.Equal(1, w.Tweens.RunningCount);
        w.Step(31);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void CompletingItselfFromItsOwnStepsRunsTheCompletionOnce()
    {
        var w = new TweenWorld();
        float value = 0;
        int completions = 0, updates = 0;
        Tween self = default;
        // The first update comes from the pass and calls Complete, which writes the end and runs
        // the update step a second time. The nested Complete and the Kill in the completion step
        // must then do nothing, giving 2 updates and 1 completion.
        self = w.Tweens.To(() => value, v => value = v, 1f, 1f)
            .OnUpdate(() => { updates++; self.Complete(); })
            .OnComplete(() => { completions++; self.Kill(complete: true); });
        w.Step(5);

        Assert.Equal(1, completions);
        Assert.Equal(2, updates);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void StaleHandleIsInertEvenAfterItsNodeIsReused()
    {
        var w = new TweenWorld();
        float a = 0, b = 0;
        bool aCompletedAgain = false, bCompleted = false;
        var first = w.Tweens.To(() => a, v => a = v, 1f, 0.1f);
        w.Step(10);
        Assert.False(first.IsActive);

        // The pool hands the same node to the next tween; the old handle must not reach it.
        var second = w.Tweens.To(() => b, v => b = v, 1f, 1f).OnComplete(() => bCompleted = true);
        // If any of these calls reached the second tween, its completion step would be replaced,
        // it would loop forever, or it would end at once; the checks after the next 60 frames
        // would show it.
        first.OnComplete(() => aCompletedAgain = true).SetEase(Ease.InBack).SetLoops(-1).Kill(complete: true);
        first.Complete();

        Assert.True(second.IsActive);
        Assert.False(first.IsActive);
        Assert.Equal(0f, first.Duration);
        w.Step(60);
        Assert.True(bCompleted);
        Assert.False(aCompletedAgain);
        Assert.Equal(1f, b);
        // A handle that was never assigned behaves like a stale one: inactive, and harmless to
        // kill.
        Assert.False(default(Tween).IsActive);
        default(Tween).Kill(complete: true);
    }
}
