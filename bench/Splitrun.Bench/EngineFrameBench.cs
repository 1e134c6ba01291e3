using BenchmarkDotNet.Attributes;
using Splitrun.Engine.Diagnostics;
using Splitrun.Engine.Scene;

namespace Splitrun.Bench;

/// <summary>One engine frame with 1,000 active components, 200 running tweens and 500 colliders.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = EngineLoad.Build();
        for (int i = 0; i < 120; i++) world.Step(1 / 60f);
    }

    [Benchmark]
    public void Step() => world.Step(1 / 60f);
}
