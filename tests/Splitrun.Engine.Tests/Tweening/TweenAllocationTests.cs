/*
 * Checks the memory behaviour of the tween engine, by reading this thread's allocation counter
 * before and after a run of steps and by watching one captured array through a weak reference. The
 * two counter tests run the world first, so that one-off allocations fall before the first
 * reading. Their assertions stay outside the measured stretch.
 */
using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;

namespace Splitrun.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void SteadyFrameWithTwoHundredTweensAllocatesNothing()
    {
        var w = new TweenWorld();
        var values = new float[50];
        var colours = new Color[50];
        for (int i = 0; i < 100; i++)
        {
            var t = w.World.CreateObject($"m{i}").Transform;
            t.TweenScale(1.2f, 0.5f + i * 0.01f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            t.TweenRotate(new Vector3(0, 0, -360), 1f, RotateMode.FastBeyond360).SetLoops(-1);
        }

        for (int i = 0; i < 50; i++)
        {
            // Each pair of closures needs its own copy: a for loop has one shared variable, which
            // would stand at 50, past the end of the arrays, once the getters run.
            int k = i;
            w.Tweens.To(() => values[k], v => values[k] = v, 5f, 0.7f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => values[k] += 0);
            w.Tweens.To(() => colours[k], c => colours[k] = c, Color.Black, 0.9f).SetLoops(-1);
        }

        var hand = w.World.CreateObject("hand").Transform;
        w.Tweens.Sequence().Append(hand.TweenScale(1.2f, 0.3f)).Append(hand.TweenScale(0.8f, 0.5f)).AppendInterval(1.5f).SetLoops(-1);
        // 100 objects times 2, 50 slots times 2, and 1 sequence. The two hand tweens belong to the
        // sequence and are not counted.
        Assert.Equal(301, w.Tweens.RunningCount);

        w.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 300 frames are 5 s, so the loops wrap while being measured, the 2.3 s sequence included.
        w.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(301, w.Tweens.RunningCount);
    }

    [Fact]
    public void TweensAndSequencesComeFromPoolsAfterWarmUp()
    {
        var w = new TweenWorld();
        var objects = new Transform[200];
        for (int i = 0; i < objects.Length; i++) objects[i] = w.World.CreateObject($"m{i}").Transform;
        Action noop = () => { };

        // Asserting inside the measured rounds would count the assertion's own allocations.
        int leftRunning = 0;
        // Starts 400 loose tweens and a sequence of 0.05 + 0.1 = 0.15 s, or 9 frames, so 12 steps
        // let them all end before the next round.
        void Round()
        {
            for (int i = 0; i < objects.Length; i++)
            {
                objects[i].TweenScaleX(2f, 0.05f).OnComplete(noop);
                objects[i].TweenLocalMove(Vector3.One, 0.05f).SetEase(Ease.Linear);
            }

            w.Tweens.Sequence().AppendCallback(noop).Append(objects[0].TweenScaleY(3f, 0.05f)).Join(objects[1].TweenScaleZ(3f, 0.05f)).AppendInterval(0.1f);
            w.Step(12);
            leftRunning += w.Tweens.RunningCount;
        }

        Round();
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, leftRunning);
    }

    [Fact]
    public void FinishedTweensLetGoOfTheirDelegatesAndTargets()
    {
        // A scale step's record lives in its setter's closure and must go with the tween.
        var w = new TweenWorld();
        // Building the tween in a method that is not inlined keeps the array out of this method's
        // locals, where a reference could hold it through the collection.
        var weak = Start(w);
        w.Step(5);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(weak.IsAlive);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Start(TweenWorld w)
    {
        var record = new float[16];
        var target = new object();
        w.Tweens.Float(0f, 0.25f, 0.05f, v => record[0] = v, target).OnComplete(() => record[1] = 1);
        return new WeakReference(record);
    }
}
