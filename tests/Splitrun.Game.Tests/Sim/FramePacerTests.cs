/*
 * Feeds frame durations to a FramePacer and checks how many fixed steps it answers with. In real
 * time the pacer carries time over between calls, so the order of the durations matters; with real
 * time off it answers one step for whatever duration it gets.
 */
using Splitrun.Game.Sim;

namespace Splitrun.Game.Tests.Sim;

/// <summary>The real-time policy: fixed steps that keep up with the clock, a bounded catch-up, no jitter.</summary>
public class FramePacerTests
{
    private const float Step = 1 / 60f;

    /// <summary>
    /// A step is about 16.67 ms. Two frames of 26 ms make 1 and then 2 steps, as the rest of the
    /// first is carried over; 15.5 ms still counts as a step, so near-even frames do not stutter.
    /// After 1000 ms the next frame takes 1 step, so the excess is dropped. Zero, negative and NaN
    /// durations take none and leave the following frame unharmed.
    /// </summary>
    [Theory]
    // Frames of real time (ms), and the steps each one takes.
    [InlineData(new[] { 16.7, 16.7, 16.7 }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 15.5, 17.8, 16.0, 17.4 }, new[] { 1, 1, 1, 1 })]
    [InlineData(new[] { 33.4, 33.4 }, new[] { 2, 2 })]
    [InlineData(new[] { 8.4, 8.4, 8.4, 8.4 }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 26.0, 26.0 }, new[] { 1, 2 })]
    [InlineData(new[] { 1000.0, 16.7 }, new[] { FramePacer.MaxStepsPerFrame, 1 })]
    [InlineData(new[] { 0.0, -5.0, double.NaN, 16.7 }, new[] { 0, 0, 0, 1 })]
    public void RealTimeTakesWholeStepsAndDropsWhatItCannotCatchUp(double[] milliseconds, int[] steps)
    {
        var pacer = new FramePacer(Step, realTime: true);
        Assert.Equal(steps, milliseconds.Select(ms => pacer.StepsFor(ms / 1000)).ToArray());
    }

    [Fact]
    public void ARunThatMustComeOutTheSameTakesOneStepAFrameHoweverLongItTook()
    {
        var pacer = new FramePacer(Step, realTime: false);
        Assert.Equal([1, 1, 1], new[] { 0.001, 0.5, 3.0 }.Select(pacer.StepsFor).ToArray());
    }

    [Fact]
    public void OverManyFramesRealTimeAndGameTimeAgree()
    {
        var pacer = new FramePacer(Step, realTime: true);
        var rng = new Random(5);
        double real = 0;
        long steps = 0;
        for (int i = 0; i < 6000; i++)
        {
            // Frames of 10 to 25 ms, 17.5 on average, from a fixed seed: about 105 s in all.
            double dt = 0.010 + rng.NextDouble() * 0.015;
            real += dt;
            steps += pacer.StepsFor(dt);
        }

        Assert.InRange(steps * Step, real * 0.99, real * 1.01);
    }
}
