/*
 * Schedules named calls on DelayManager and checks the frame step in which they run. The manager
 * keeps one pending call by duration and one by frame count, and the two do not disturb each
 * other. Note makes a callback that adds its name and the value of Current to Calls; Run clears
 * Calls, numbers the steps through Current and stops once nothing is pending. Both fields are
 * static, so the tests rely on not running side by side.
 */
using BraskTemplate;

namespace Splitrun.Game.Tests.Frame;

public class DelaySchedulerTests
{
    /// <summary>Steps until both kinds are idle; returns, for each call, the frame step (1-based) it ran in.</summary>
    private static List<(string Name, int Step)> Run(Scenario game, float dt, int maxSteps = 50)
    {
        var calls = Calls;
        calls.Clear();
        for (int step = 1; step <= maxSteps; step++)
        {
            // Set before the step, so that a callback run inside it notes the right number.
            Current = step;
            game.Session.Step(dt);
            if (!DelayManager.instance!.IsDurationPending && !DelayManager.instance.IsFrameCountPending) break;
        }

        // A copy, so that calls noted after Run returns reach Calls but not this result.
        return new List<(string, int)>(calls);
    }

    private static readonly List<(string, int)> Calls = new();
    private static int Current;

    private static Action Note(string name) => () => Calls.Add((name, Current));

    /// <summary>
    /// Zero and negative counts still wait for the next step instead of running inside Delay.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    public void AFrameCallRunsAtTheNthFrameStep(int frames, int ranAt)
    {
        using var game = Scenario.Unbooted().Start();
        DelayManager.instance!.Delay(frames, Note("f"));

        Assert.Equal(new[] { ("f", ranAt) }, Run(game, 0.02f));
    }

    /// <summary>
    /// 0.5 s in steps of 0.2 leaves 0.3, then 0.1, and is used up in step 3. 1/64 is exact in
    /// binary, so 64 steps make exactly 1 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f, 3)]
    [InlineData(0.5f, 0.25f, 2)]
    [InlineData(0f, 0.1f, 1)]
    [InlineData(-1f, 0.1f, 1)]
    [InlineData(1f, 1 / 64f, 64)]
    public void ADurationCallRunsWhenItsTimeIsUsedUp(float seconds, float dt, int ranAt)
    {
        using var game = Scenario.Unbooted().Start();
        DelayManager.instance!.Delay(seconds, Note("d"));

        Assert.Equal(new[] { ("d", ranAt) }, Run(game, dt, maxSteps: 200));
    }

    [Fact]
    public void BothKindsDueInOneStepRunDurationFirst()
    {
        using var game = Scenario.Unbooted().Start();
        // The argument type picks the kind: the int 2 counts frames, 0.2f counts seconds. Both
        // fall due in step 2.
        DelayManager.instance!.Delay(2, Note("frames"));
        DelayManager.instance.Delay(0.2f, Note("duration"));

        Assert.Equal(new[] { ("duration", 2), ("frames", 2) }, Run(game, 0.1f));
    }

    [Fact]
    public void SchedulingReplacesThePendingCallOfThatKindOnly()
    {
        using var game = Scenario.Unbooted().Start();
        var delay = DelayManager.instance!;
        delay.Delay(0.25f, Note("first duration"));
        delay.Delay(5, Note("frames"));
        // This takes the place of the 0.25 s call, which would have run in step 1, and leaves the
        // frame call at step 5.
        delay.DelayWithDuration(0.75f, Note("second duration"));

        Assert.Equal(new[] { ("second duration", 3), ("frames", 5) }, Run(game, 0.25f));
    }

    [Fact]
    public void ACallScheduledFromInsideItsOwnKindIsLost()
    {
        using var game = Scenario.Unbooted().Start();
        var delay = DelayManager.instance!;
        delay.Delay(1, () =>
        {
            Note("outer")();
            delay.Delay(1, Note("inner"));
        });
        delay.Delay(0.1f, () =>
        {
            Note("outer duration")();
            delay.Delay(0.1f, Note("inner duration"));
        });

        var calls = Run(game, 0.1f);
        // Long enough to run either inner call if it were still pending.
        game.Step(1f);

        Assert.Equal(new[] { ("outer duration", 1), ("outer", 1) }, calls);
        Assert.Equal(2, Calls.Count);
        Assert.False(delay.IsDurationPending || delay.IsFrameCountPending);
    }

    [Fact]
    public void CancelledCallsNeverRun()
    {
        using var game = Scenario.Unbooted().Start();
        var delay = DelayManager.instance!;
        // Cancelling with nothing pending must not hinder the calls scheduled next.
        delay.CancelAll();
        delay.Delay(1, Note("frames"));
        delay.Delay(0.05f, Note("duration"));
        delay.CancelFrameCount();
        Assert.Equal(new[] { ("duration", 1) }, Run(game, 0.1f));

        delay.Delay(1, Note("frames"));
        delay.Delay(0.05f, Note("duration"));
        delay.CancelAll();
        game.Step(0.5f);
        // Calls still holds the entry from the Run above, as stepping the game directly does not
        // clear it; a second entry would mean a cancelled call ran.
        Assert.Equal(new[] { ("duration", 1) }, Calls);
    }
}
