using System.Numerics;
using BenchmarkDotNet.Attributes;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;

namespace Splitrun.Bench;

/// <summary>One frame of a world whose only work is 200 running tweens of the kinds the game uses.</summary>
[MemoryDiagnoser]
public class TweenBench
{
    private World world = null!;
    private float[] values = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        values = new float[50];
        for (int i = 0; i < 50; i++)
        {
            var t = world.CreateObject($"stickman{i}").Transform;
            t.TweenScale(1.2f, 0.5f + i * 0.01f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            t.TweenScaleX(2f, 0.3f).SetLoops(-1, LoopType.Yoyo);
            t.TweenRotate(new Vector3(0, 0, -360), 0.3f, RotateMode.FastBeyond360).SetLoops(-1);
        }

        for (int i = 0; i < 50; i++)
        {
            int k = i;
            world.Tweens.To(() => values[k], v => values[k] = v, 5f, 0.7f).SetLoops(-1, LoopType.Yoyo);
        }

        // Start every tween, so the measured frames are steady ones.
        for (int i = 0; i < 10; i++) world.Step(1 / 60f);
        if (world.Tweens.RunningCount != 200) throw new InvalidOperationException($"expected 200 tweens, got {world.Tweens.RunningCount}");
    }

    [Benchmark]
    public void StepWith200Tweens() => world.Step(1 / 60f);
}
