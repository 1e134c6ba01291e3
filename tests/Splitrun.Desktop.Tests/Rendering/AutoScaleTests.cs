using Splitrun.Desktop.Rendering;

namespace Splitrun.Desktop.Tests.Rendering;

/// <summary>The automatic render scale holds the frame cap: down while frames are too slow, up once there is room, and no see-saw.</summary>
public sealed class AutoScaleTests
{
    private const float Frame = 1f / 60;

    // A frame that costs a fixed part plus a part that grows with the pixels drawn (the square of the scale).
    [Theory]
    [InlineData(0.004f, 0.030f)]   // twice the frame's time at full size
    [InlineData(0.002f, 0.014f)]   // just under the cap at full size: a little headroom, no step
    [InlineData(0.003f, 0.100f)]   // far too slow: down to the smallest scale
    public void TheScaleSettlesWhereTheFrameFitsAndStays(float fixedPart, float pixelPart)
    {
        var auto = new AutoScale(Frame);
        var scales = new List<float>();
        for (int i = 0; i < 3000; i++) scales.Add(auto.Next(fixedPart + pixelPart * auto.Scale * auto.Scale));
        float settled = scales[^1];
        float cost = fixedPart + pixelPart * settled * settled;
        Assert.True(cost <= AutoScale.High * Frame || settled == ScenePass.MinScale, $"settled at {settled:0.00}, a frame of {cost * 1000:0.0} ms");
        // Not needlessly low: there is no room to step up, or one step up would cross the line that steps down again.
        int at = Array.IndexOf(AutoScale.Steps, settled);
        Assert.True(at >= 0, $"{settled} is not one of the steps");
        if (at > 0)
        {
            float up = AutoScale.Steps[at - 1];
            Assert.True(cost >= AutoScale.Low * Frame || fixedPart + pixelPart * up * up > AutoScale.High * Frame);
        }
        // Settled: the last thousand frames hold one scale.
        Assert.Single(scales.Skip(2000).Distinct());
    }

    // A renderer that pays more to scale a smaller picture up than it saves drawing it: full size is the
    // cheapest there is, and auto must not make frames slower than no scaling at all.
    [Fact]
    public void AStepDownThatCostsMoreIsTakenBackAndHeld()
    {
        static float Cost(float scale) => 0.004f + 0.025f * scale * scale + (scale < 1f ? 0.02f : 0f);
        var auto = new AutoScale(Frame);
        var costs = new List<float>();
        for (int i = 0; i < 3000; i++)
        {
            costs.Add(Cost(auto.Scale));
            auto.Next(costs[^1]);
        }

        Assert.Equal(1f, auto.Scale);
        Assert.True(costs.Average() < Cost(1f) * 1.05f, $"a frame of {costs.Average() * 1000:0.0} ms on average, {Cost(1f) * 1000:0.0} ms at full size");
    }

    // A software renderer at a large window: scaling the picture up costs a fixed share of the frame at any scale
    // under full, so a small step down costs more than it saves, yet a lower scale fits the cap.
    [Fact]
    public void AFixedCostOfScalingUpDoesNotKeepTheScaleAtFullSize()
    {
        static float Cost(float scale) => 0.003f + 0.026f * scale * scale + (scale < 1f ? 0.008f : 0f);
        var auto = new AutoScale(Frame);
        var costs = new List<float>();
        for (int i = 0; i < 3000; i++)
        {
            costs.Add(Cost(auto.Scale));
            auto.Next(costs[^1]);
        }

        Assert.True(auto.Scale < 1f, "held at full size, where a frame takes twice the cap");
        Assert.True(costs.Skip(2000).Max() <= Frame, $"frames of up to {costs.Skip(2000).Max() * 1000:0.0} ms once settled");
    }

    // A step up that lands far over the cap (a frame whose cost grows with the square of the scale) is taken
    // back and not tried again at once: no see-saw between two steps.
    [Fact]
    public void AStepUpThatIsTooSlowIsTakenBackAndHeld()
    {
        static float Cost(float scale) => 0.001f + 0.030f * scale * scale;
        var auto = new AutoScale(Frame);
        var scales = new List<float>();
        for (int i = 0; i < 3000; i++)
        {
            auto.Next(Cost(auto.Scale));
            scales.Add(auto.Scale);
        }

        int changes = scales.Zip(scales.Skip(1)).Count(p => p.First != p.Second);
        Assert.True(changes <= 3, $"{changes} changes of scale in 3000 frames");
        Assert.True(Cost(scales[^1]) <= AutoScale.High * Frame);
        // Cheaper frames (a lighter scene, a quieter machine) try the step up again, and keep it if it fits.
        for (int i = 0; i < 1000; i++) auto.Next(Cost(auto.Scale) * (auto.Scale < 1f ? 0.5f : 0.45f));
        Assert.Equal(1f, auto.Scale);
    }

    [Fact]
    public void RoomAgainRaisesTheScaleBackToFull()
    {
        var auto = new AutoScale(Frame);
        for (int i = 0; i < 500; i++) auto.Next(0.003f + 0.05f * auto.Scale * auto.Scale);
        Assert.True(auto.Scale < 0.6f);
        for (int i = 0; i < 2000; i++) auto.Next(0.002f);
        Assert.Equal(1f, auto.Scale);
    }
}
