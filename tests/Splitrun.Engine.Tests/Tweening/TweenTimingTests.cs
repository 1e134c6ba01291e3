/*
 * Fixes the clock of the tween engine: which frame a tween first plays in, when it reads its
 * start, how many frames it takes and in what order its steps run. Tweens play between the frame
 * steps and the late steps, and one made during a frame plays from the next. InFrame runs code as
 * a frame step, Hook.Late runs after the tweens, and StepUntil advances until a condition holds.
 * The remaining tests cover easing, delay, snapping, colours and refused durations.
 */
using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;

namespace Splitrun.Engine.Tests.Tweening;

public class TweenTimingTests
{
    [Theory]
    [InlineData(0.3f, 18)]
    [InlineData(0.2f, 12)]
    [InlineData(0.05f, 3)]
    [InlineData(0.35f, 21)]
    [InlineData(1f, 60)]
    [InlineData(6f, 360)]
    public void TweenMadeInAFrameStepCompletesWhenItsDurationHasPassed(float duration, int frames)
    {
        var w = new TweenWorld();
        float value = 0;
        long createdIn = 0, completedIn = 0;
        w.InFrame(() =>
        {
            createdIn = w.Frame;
            w.Tweens.To(() => value, v => value = v, 1f, duration).OnComplete(() => completedIn = w.Frame);
        });

        w.StepUntil(() => completedIn != 0);
        // The frame count is the duration times 60, for example 0.35 * 60 = 21. It must be exact,
        // so rounding in the summed frame times may not cost or save a frame.
        Assert.Equal(frames, completedIn - createdIn);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void NothingMovesInTheCreationFrameAndTheFirstStepIsOneFrameTime()
    {
        var w = new TweenWorld();
        float value = 0;
        // A late step of the creation frame moves the value: the tween has not read its start yet.
        w.Hook.Late = () => value = value == 0 ? 0.5f : value;
        w.InFrame(() => w.Tweens.To(() => value, v => value = v, 1f, 0.3f).SetEase(Ease.Linear));
        Assert.Equal(0.5f, value);

        w.Step();
        // One frame of 18 is 1/18 of the way from 0.5 to 1, about 0.528. The late step changes the
        // value only while it is 0, so it does not disturb the tween here.
        Assert.Equal(0.5f + 0.5f * TweenWorld.Dt / 0.3f, value, 5);
    }

    [Fact]
    public void TweenMadeOutsideAStepPlaysFromTheNextStep()
    {
        var w = new TweenWorld();
        float value = 0;
        var tween = w.Tweens.To(() => value, v => value = v, 10f, 0.3f).SetEase(Ease.Linear);

        int frames = w.StepUntil(() => !tween.IsActive);
        // 0.3 s is 18 frames, so the first step after the call already counts as playing time.
        Assert.Equal(18, frames);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        var w = new TweenWorld();
        float value = 0;
        w.Tweens.To(() => value, v => value = v, 1f, 1f);
        w.Step(30);
        // Half-way through, 1 - (1 - 0.5) * (1 - 0.5) = 0.75; a linear ease would give 0.5.
        Assert.Equal(0.75f, value, 4);
    }

    [Fact]
    public void StartIsCapturedWhenTheTweenFirstPlays()
    {
        var w = new TweenWorld();
        float value = 5;
        w.Tweens.To(() => value, v => value = v, 20f, 1f).SetEase(Ease.Linear);
        // Something else moves the value before the next frame: the tween starts from there.
        value = 10;
        w.Step(30);
        // Half-way from 10 to 20. A start read at the call would give 12.5.
        Assert.Equal(15f, value, 3);
    }

    [Fact]
    public void TweenStartedInAnotherTweensCompletionStepStartsInTheNextFrame()
    {
        // The stretch then squash of a split: 0.3 s, then 0.05 s from the stretch's completion step.
        var w = new TweenWorld();
        var giant = w.World.CreateObject("giant").Transform;
        double start = 0, squashed = 0;
        w.InFrame(() =>
        {
            start = w.Time;
            giant.TweenScaleX(2.5f, 0.3f).OnComplete(() =>
                giant.TweenScaleX(0f, 0.05f).OnComplete(() => squashed = w.Time));
        });

        w.StepUntil(() => squashed != 0);
        // 18 frames for the stretch and 3 for the squash make 21 frames, or 0.35 s. Were the
        // second tween to play in the pass that created it, the total would be a frame short.
        Assert.Equal(0.35, squashed - start, 4);
        Assert.Equal(0f, giant.LocalScale.X);
        Assert.Equal(1f, giant.LocalScale.Y);
    }

    [Fact]
    public void CompletionAppliesTheExactEndThenUpdatesThenCompletes()
    {
        var w = new TweenWorld();
        var log = new List<string>();
        float value = 0;
        const float end = 0.1f + 0.2f;
        w.Tweens.To(() => value, v => { value = v; log.Add($"set {v}"); }, end, 0.1f)
            .OnUpdate(() => log.Add("update"))
            .OnComplete(() => log.Add("complete"));

        w.Step(6);
        // Compared without a tolerance: the last write must be the given end itself, not a result
        // of interpolation that may differ in the last digit.
        Assert.Equal(end, value);
        Assert.Equal(new[] { $"set {end}", "update", "complete" }, log.TakeLast(3));
        Assert.Single(log, l => l == "complete");
        // One update for each of the 6 frames, so the final pass does not run the step twice.
        Assert.Equal(6, log.Count(l => l == "update"));
    }

    [Fact]
    public void TweensRunAfterFrameStepsAndBeforeLateSteps()
    {
        var w = new TweenWorld();
        float value = 0;
        float seenInFrame = -1, seenInLate = -1;
        w.Tweens.To(() => value, v => value = v, 1f, 0.05f);
        w.Hook.Late = () => seenInLate = value;
        w.Step(2);
        // This is the third and last frame of the 0.05 s tween. The frame step sees the value left
        // by two passes, 1 - 1/9 or about 0.889, and the late step sees the finished 1.
        w.InFrame(() => seenInFrame = value);

        Assert.Equal(1f, value);
        Assert.True(seenInFrame < 1f);
        Assert.Equal(1f, seenInLate);
    }

    [Fact]
    public void OverlappingTweensOfOneValueWriteInCreationOrder()
    {
        // Two scale steps on one giant, the second started a frame after the first: every frame the later one
        // writes last, so the giant ends 0.25 below the scale it had at the second contact.
        var w = new TweenWorld();
        var giant = w.World.CreateObject("giant").Transform;
        giant.LocalScale = new Vector3(1.2f);
        void ScaleStep(float amount)
        {
            var captured = giant.LocalScale;
            // The setter rewrites the whole scale from the one captured at the call instead of
            // adding to the present one, so when two steps overlap the last writer decides the
            // result.
            w.Tweens.Float(0f, MathF.Abs(amount), 0.05f, v => giant.LocalScale = captured - new Vector3(v));
        }

        ScaleStep(-0.25f);
        w.Step();
        var atSecond = giant.LocalScale;
        ScaleStep(-0.25f);
        w.Step(6);

        // Had the first step written last, the giant would hold 1.2 - 0.25.
        Assert.InRange(atSecond.X, 1.0f, 1.15f);
        // After one of its 3 frames the first step has taken off 0.25 * 5/9, leaving about 1.061;
        // the second then ends at about 0.811.
        Assert.Equal(atSecond.X - 0.25f, giant.LocalScale.X, 5);
    }

    [Fact]
    public void DelayIsCountedFromCreation()
    {
        var w = new TweenWorld();
        float value = 2;
        long created = w.Frame, completed = 0;
        w.Tweens.To(() => value, v => value = v, 4f, 0.2f).SetDelay(0.1f).OnComplete(() => completed = w.Frame);
        // Set after the call but before the delay is over, so the tween must start from 3.
        value = 3;

        w.Step(6);
        Assert.Equal(3f, value);
        w.Step(1);
        // The first playing frame is 1/12 of the way, which the default ease turns into about
        // 0.16, giving 3.16. Starting from 2 would give about 2.32, outside the range.
        Assert.InRange(value, 3.001f, 3.5f);
        w.StepUntil(() => completed != 0);
        // 6 frames of delay and 12 of movement.
        Assert.Equal(18, completed - created);
        Assert.Equal(4f, value);
    }

    [Fact]
    public void ZeroDurationCompletesAtTheNextPass()
    {
        var w = new TweenWorld();
        var obj = w.World.CreateObject("o").Transform;
        bool done = false;
        obj.TweenScale(3f, 0f).OnComplete(() => done = true);
        // Even with no time to pass, the completion step does not run inside the call, so a caller
        // can finish setting up first.
        Assert.False(done);
        w.Step();
        Assert.True(done);
        Assert.Equal(new Vector3(3f), obj.LocalScale);
    }

    [Fact]
    public void FloatTweenHasAFixedStartAndHandsEveryValueToItsSetter()
    {
        // The lose sequence's camera lift: from the height read at the call, to 5 over 6 s.
        var w = new TweenWorld();
        float height = 1.4f;
        var values = new List<float>();
        w.Tweens.Float(height, 5f, 6f, v => { height = v; values.Add(v); });
        // Has no effect on the tween: Float was given a number, not a getter, so it has nothing to
        // read again.
        height = 100;

        w.Step(360);
        // One setter call for each frame of the 6 s, the final one included. The first value is
        // about 1.42, already past the start.
        Assert.Equal(360, values.Count);
        Assert.True(values[0] > 1.4f && values[0] < 1.5f);
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] >= values[i - 1]);
        Assert.Equal(5f, height);
        Assert.Equal(0, w.Tweens.RunningCount);
    }

    [Fact]
    public void SnappingRoundsToWholeNumbers()
    {
        var w = new TweenWorld();
        var obj = w.World.CreateObject("o").Transform;
        float value = 0;
        w.Tweens.To(() => value, v => value = v, 7.6f, 0.5f).SetSnapping(true);
        obj.TweenLocalMove(new Vector3(10, -20, 3), 0.5f).SetSnapping(true);
        var seen = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            w.Step();
            Assert.Equal(MathF.Round(value), value);
            var p = obj.LocalPosition;
            Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)), p);
            seen.Add(value);
        }

        // The end is rounded as well: 7.6 finishes at 8.
        Assert.Equal(8f, value);
        // Passing through several whole numbers shows that snapping rounds the moving value rather
        // than jumping to the end.
        Assert.True(seen.Count >= 5);
    }

    [Fact]
    public void WithoutSnappingValuesAreNotRounded()
    {
        var w = new TweenWorld();
        var pos = Vector2.Zero;
        w.Tweens.To(() => pos, v => pos = v, new Vector2(0, -1000), 0.5f).SetSnapping(false);
        w.Step(7);
        // 7 of 30 frames give an eased 0.4122, so Y is about -412.2, clearly not whole.
        Assert.NotEqual(MathF.Round(pos.Y), pos.Y);
    }

    [Fact]
    public void ColourTweenMovesEveryChannel()
    {
        var w = new TweenWorld();
        var colour = new Color(1f, 1f, 1f, 1f);
        var tint = new Color(1f, 0.42f, 0f, 1f);
        w.Tweens.To(() => colour, c => colour = c, tint, 0.3f).SetEase(Ease.Linear);
        w.Step(9);
        // Half-way, green is (1 + 0.42) / 2 = 0.71 and blue is (1 + 0) / 2 = 0.5.
        Assert.Equal(0.71f, colour.G, 3);
        Assert.Equal(0.5f, colour.B, 3);
        w.Step(9);
        Assert.Equal(tint, colour);
    }

    [Fact]
    public void ElapsedAndDurationDescribeTheRunningTween()
    {
        var w = new TweenWorld();
        float value = 0;
        var tween = w.Tweens.To(() => value, v => value = v, 1f, 0.5f).SetLoops(2);
        Assert.Equal(0.5f, tween.Duration);
        Assert.Equal(0f, tween.Elapsed);
        w.Step(42);
        // Elapsed runs on across loops: 42 frames read 0.7 s, not the 0.2 s spent in the second
        // loop, while Duration is that of a single loop.
        Assert.Equal(0.7f, tween.Elapsed, 3);
        w.Step(20);
        Assert.False(tween.IsActive);
        // 62 frames are past the 60 of both loops, and the handle of an ended tween reads 0.
        Assert.Equal(0f, tween.Elapsed);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadDurationsAreRefused(float duration)
    {
        var w = new TweenWorld();
        float value = 0;
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Tweens.To(() => value, v => value = v, 1f, duration));
        // The refusal comes before the tween is registered, so nothing is left running behind the
        // exception.
        Assert.Equal(0, w.Tweens.RunningCount);
    }
}
