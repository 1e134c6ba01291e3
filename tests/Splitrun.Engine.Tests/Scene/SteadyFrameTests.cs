/*
 * Checks that 60 frames under EngineLoad's full load allocate no managed memory on this thread,
 * after 120 warm-up frames, while the number of running tweens stays at the load's figure.
 */
using Splitrun.Engine.Diagnostics;

namespace Splitrun.Engine.Tests.Scene;

public class SteadyFrameTests
{
    [Fact]
    public void ASteadyFrameUnderFullLoadAllocatesNothing()
    {
        var world = EngineLoad.Build();
        for (int i = 0; i < 120; i++) world.Step(1 / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(EngineLoad.Tweens, world.Tweens.RunningCount);
    }
}
