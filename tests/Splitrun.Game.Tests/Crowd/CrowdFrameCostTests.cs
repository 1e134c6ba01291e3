/*
 * Runs a 200-mini crowd on a long level at one formation level and compares the thread's
 * allocation counter before and after 600 frames, once the start and the formation change have
 * settled.
 */
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Crowd;

/// <summary>A running crowd costs no allocation per frame, fully split or as one giant.</summary>
public class CrowdFrameCostTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void ASteadyFrameOfTheRunningSceneAllocatesNothing(int level)
    {
        using var s = Scenario.WithLevel(Scenario.LevelText(startMinis: 200, length: 4000, spawnPoints: 35));
        s.Frame();
        s.Press(ScreenButton.Start);
        SplitTimelineTests.GoTo(s, level);
        s.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Frames(600);
        // Read before the assertions, so that nothing they allocate is counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(200, s.Crowd.CrowdSize);
        Assert.True(s.Crowd.canMove);
    }
}
