/*
 * Covers repeated tweens: yoyo loops that go there and back, restart loops that jump to the
 * captured start, and the count of -1 that runs until stopped. Frames are 1/60 s, so the step
 * counts are chosen to land on known points of a loop. The completion step belongs to the whole
 * run, not to each loop.
 */
using System.Numerics;
using Splitrun.Engine.Tweening;

namespace Splitrun.Engine.Tests.Tweening;

public class TweenLoopTests
{
    [Fact]
    public void TwoYoyoLoopsGoThereAndBackInTwiceTheDuration()
    {
        // The coin panel's pulse: to 1.2 in 0.5 s, back to where it was in the next 0.5 s.
        var w = new TweenWorld();
        var coin = w.World.CreateObject("coin").Transform;
        int completions = 0;
        long created = w.Frame, completedAt = 0;
        coin.TweenScale(1.2f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => { completions++; completedAt = w.Frame; });

        w.Step(30);
        Assert.Equal(1.2f, coin.LocalScale.X, 4);
        w.Step(15);
        // 15 frames into the 30-frame return the scale is half-way back, at 1.2 - 0.1.
        Assert.Equal(1.1f, coin.LocalScale.X, 4);
        w.Step(15);
        Assert.Equal(Vector3.One, coin.LocalScale);
        w.Step(30);
        Assert.Equal(1, completions);
        Assert.Equal(60, completedAt - created);
    }

    [Fact]
    public void YoyoPlaysTheEaseBackwardOnTheReturn()
    {
        var w = new TweenWorld();
        float value = 0;
        w.Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
        w.Step(30);
        Assert.Equal(0.75f, value, 4);
        w.Step(60);
        // At 90 frames the return is half done, and the mirrored ease gives 0.75 again. Easing the
        // way back afresh would give 1 - 0.75 = 0.25.
        Assert.Equal(0.75f, value, 4);
    }

    [Fact]
    public void OddYoyoCountEndsAtTheTarget()
    {
        var w = new TweenWorld();
        float value = 0;
        var tween = w.Tweens.To(() => value, v => value = v, 4f, 0.1f).SetLoops(3, LoopType.Yoyo);
        // Three loops of 6 frames; the third runs forward, so the tween ends at 4 and not at its
        // start.
        w.Step(18);
        Assert.False(tween.IsActive);
        Assert.Equal(4f, value);
    }

    [Fact]
    public void RestartLoopsJumpBackToTheCapturedStart()
    {
        var w = new TweenWorld();
        float value = 2;
        int completions = 0;
        w.Tweens.To(() => value, v => value = v, 4f, 0.5f).SetEase(Ease.Linear).SetLoops(3)
            .OnComplete(() => completions++);

        w.Step(15);
        Assert.Equal(3f, value, 4);
        value = 100; // overwritten by the tween at the next pass; the start stays 2
        w.Step(21);
        // Frame 36 is 6 frames into the second loop of 30, so the value is 2 + 2 * 0.2 = 2.4.
        Assert.Equal(2.4f, value, 4);
        w.Step(54);
        Assert.Equal(4f, value);
        Assert.Equal(1, completions);
        Assert.Equal(0, w.Tweens.RunningCount);
    }

    [Fact]
    public void ForeverYoyoNeverCompletesAndStaysWithinItsRange()
    {
        // The tutorial text's pulse: 1 to 1.1 and back, 4 s a cycle.
        var w = new TweenWorld();
        var text = w.World.CreateObject("text").Transform;
        bool completed = false;
        var tween = text.TweenScale(1.1f, 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        float max = 0, min = 10;
        for (int i = 0; i < 60 * 20; i++)
        {
            w.Step();
            max = MathF.Max(max, text.LocalScale.X);
            min = MathF.Min(min, text.LocalScale.X);
        }

        Assert.True(tween.IsActive);
        Assert.False(completed);
        // The scale changes by 0.1 / 120, about 0.0008 a frame, so the frames nearest the turning
        // points fall within 0.001 of them.
        Assert.InRange(max, 1.099f, 1.1f);
        Assert.InRange(min, 1f, 1.001f);
        // 20 s is five whole cycles: back at the start.
        Assert.Equal(1f, text.LocalScale.X, 3);
    }

    [Fact]
    public void CompletingAForeverTweenLandsOnItsTarget()
    {
        var w = new TweenWorld();
        float value = 0;
        bool completed = false;
        var tween = w.Tweens.To(() => value, v => value = v, 1f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        // 70 frames put the yoyo 10 frames into its way back; Complete must still land on the
        // target, not on the start it is heading for.
        w.Step(70);
        tween.Complete();
        Assert.Equal(1f, value);
        Assert.True(completed);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void LoopCountsOtherThanForeverOrPositiveAreRefused(int loops)
    {
        var w = new TweenWorld();
        float value = 0;
        var tween = w.Tweens.To(() => value, v => value = v, 1f, 1f);
        // The value -1 alone stands for forever; zero and the other negative counts throw at the
        // call.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(loops));
    }
}
