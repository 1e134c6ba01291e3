/*
 * Checks the Animator's state machine on figures in a bare World: triggers change the state at
 * once, and world steps move its time forward. Figure builds the usual setup of one object with
 * one animator, and the tests then alternate SetTrigger and Step. The last test steps many
 * animators and requires that this allocates nothing.
 */
using Splitrun.Engine.Animation;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The default state is set in the AddComponent callback, and the animator is already in it
    /// when this returns.
    /// </summary>
    private static (World World, Animator Animator) Figure(string defaultState = "Idle")
    {
        var world = new World();
        var animator = world.CreateObject("stickman").AddComponent<Animator>(a => a.DefaultState = defaultState);
        return (world, animator);
    }

    [Fact]
    public void TriggerEntersItsNamesakeAndRestartsStateTime()
    {
        var (world, animator) = Figure();
        Assert.Equal("Idle", animator.CurrentState);

        for (int i = 0; i < 30; i++) world.Step(1 / 60f);
        // 30 steps of 1/60 s make 0.5 s, compared to four decimals because the sum is rounded.
        Assert.Equal(0.5f, animator.StateTime, 4);

        animator.SetTrigger("Run");
        Assert.Equal("Run", animator.CurrentState);
        Assert.Equal("Idle", animator.PreviousState);
        Assert.Equal(0f, animator.StateTime);

        world.Step(0.25f);
        Assert.Equal(0.25f, animator.StateTime, 4);
    }

    [Fact]
    public void TheSameTriggerAgainKeepsTheStateRunning()
    {
        var (world, animator) = Figure();
        animator.SetTrigger("Run");
        world.Step(0.4f);

        animator.SetTrigger("Run");

        Assert.Equal(0.4f, animator.StateTime, 4);
        // The repeated trigger is counted although it did not restart the state.
        Assert.Equal(2, animator.TriggerCount);
    }

    [Fact]
    public void MappedTriggerEntersTheMappedState()
    {
        var (_, animator) = Figure();
        animator.MapTrigger("RunTwo", "Run");

        animator.SetTrigger("RunTwo");

        Assert.Equal("Run", animator.CurrentState);
        // LastTrigger keeps the name that was sent, not the state it was mapped to.
        Assert.Equal("RunTwo", animator.LastTrigger);
    }

    [Fact]
    public void SpeedScalesTimeAndHiddenFiguresDoNotAdvance()
    {
        var (world, animator) = Figure("Run");
        world.Step(0.1f);
        animator.Speed = 2;
        world.Step(0.1f);
        // 0.1 s at speed 1 plus 0.1 s at speed 2 gives 0.3.
        Assert.Equal(0.3f, animator.StateTime, 4);

        animator.SceneObject.SetActive(false);
        // An inactive figure still takes the trigger and changes state; only its time stands
        // still.
        animator.SetTrigger("Win");
        world.Step(0.5f);
        Assert.Equal("Win", animator.CurrentState);
        Assert.Equal(0f, animator.StateTime);
    }

    [Fact]
    public void HistoryKeepsTheLastEightTriggersOldestFirst()
    {
        var (_, animator) = Figure();
        // Eleven triggers, T0 to T10, so the history of eight has lost T0, T1 and T2 while
        // TriggerCount still reaches 11.
        for (int i = 0; i < 11; i++) animator.SetTrigger($"T{i}");

        Assert.Equal(8, animator.RecentTriggerCount);
        var recent = Enumerable.Range(0, animator.RecentTriggerCount).Select(animator.GetRecentTrigger);
        Assert.Equal(new[] { "T3", "T4", "T5", "T6", "T7", "T8", "T9", "T10" }, recent);
        Assert.Equal(11, animator.TriggerCount);
    }

    [Fact]
    public void SteppingAnimatorsAllocatesNothing()
    {
        var world = new World();
        for (int i = 0; i < 200; i++) world.CreateObject($"m{i}").AddComponent<Animator>().SetTrigger("Run");
        // One step before measuring, so that first-use allocations are not counted.
        world.Step(1 / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
