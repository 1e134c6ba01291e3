/*
 * Checks the poses that StickmanPose computes from a state and a time, using plain matrices and no
 * window. Pose fills one matrix per body part, At reads where a part's joint lies, and Difference
 * boils two poses down to one distance. With these the tests tell states apart, check motion and
 * looping over time, and check where body parts lie in figure space, where +y is up, +z is forward
 * and -x is the figure's left.
 */
using System.Numerics;
using Splitrun.Desktop.Rendering;

namespace Splitrun.Desktop.Tests.Rendering;

public class StickmanPoseTests
{
    /// <summary>
    /// Read from the enum, so a state added to it joins the pairwise comparison without an edit
    /// here.
    /// </summary>
    private static readonly FigureState[] States = Enum.GetValues<FigureState>();

    private static Matrix4x4[] Pose(FigureState state, float t)
    {
        var parts = new Matrix4x4[StickmanPose.PartCount];
        StickmanPose.Compute(state, t, parts);
        return parts;
    }

    private static Vector3 At(Matrix4x4[] parts, FigurePart part) => parts[(int)part].Translation;

    /// <summary>
    /// Adds up the distances over the parts, so the thresholds in the tests are totals for the
    /// whole figure, not limits per part. Both arrays must have the same length, as Pose makes
    /// them.
    /// </summary>
    private static float Difference(Matrix4x4[] a, Matrix4x4[] b)
    {
        float d = 0;
        for (int i = 0; i < a.Length; i++)
        {
            // Where each part's far end lies: joints alone miss a limb that turns about its own root.
            var endA = Vector3.Transform(new Vector3(0, -1, 0), a[i]);
            var endB = Vector3.Transform(new Vector3(0, -1, 0), b[i]);
            d += Vector3.Distance(endA, endB) + Vector3.Distance(a[i].Translation, b[i].Translation);
        }

        return d;
    }

    [Theory]
    [InlineData("Run", "Run")]
    [InlineData("Fly", "Fly")]
    [InlineData("RunTwo", "RunTwo")]
    [InlineData("Win", "Win")]
    [InlineData("Dead", "Dead")]
    [InlineData("Water", "Water")]
    [InlineData("Idle", "Idle")]
    [InlineData("run", "Idle")]
    [InlineData(null, "Idle")]
    public void AnimatorStatesNameThePoses(string? name, string expected) =>
        Assert.Equal(expected, StickmanPose.ParseState(name).ToString());

    [Fact]
    public void EveryStateIsAPoseOfItsOwn()
    {
        foreach (var a in States)
        {
            foreach (var b in States)
            {
                // Keeps one order of each pair and drops a state paired with itself, whose
                // difference would be 0.
                if (a >= b) continue;
                Assert.True(Difference(Pose(a, 0.4f), Pose(b, 0.4f)) > 0.5f, $"{a} and {b} look alike");
            }
        }
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Run")]
    [InlineData("Fly")]
    [InlineData("RunTwo")]
    [InlineData("Win")]
    [InlineData("Dead")]
    [InlineData("Water")]
    public void EveryStateMovesWithItsTime(string name)
    {
        // An unmatched name such as "run" parses to Idle, so a misspelled row here would test Idle
        // again instead of failing.
        var state = StickmanPose.ParseState(name);
        Assert.True(Difference(Pose(state, 0.05f), Pose(state, 0.3f)) > 0.05f);
    }

    [Theory]
    [InlineData("Run")]
    [InlineData("RunTwo")]
    [InlineData("Fly")]
    [InlineData("Win")]
    [InlineData("Idle")]
    public void LoopingStatesRepeatAfterTheirClip(string name)
    {
        var state = StickmanPose.ParseState(name);
        var (length, loop) = StickmanPose.ClipOf(state);
        Assert.True(loop);
        var body = new Matrix4x4[StickmanPose.PartCount];
        var later = new Matrix4x4[StickmanPose.PartCount];
        // A time and the same time one clip later must give the same body, up to float rounding,
        // and the same frame number.
        StickmanPose.Body(state, 0.13f, body);
        StickmanPose.Body(state, 0.13f + length, later);
        Assert.True(Difference(body, later) < 1e-3f);
        Assert.Equal(StickmanPose.FrameAt(state, 0.13f), StickmanPose.FrameAt(state, 0.13f + length));
    }

    [Fact]
    public void ARunningFigureStandsUprightWithItsHeadOnTop()
    {
        // Sampled at steps through the run, since a single time could miss a moment when the head
        // leaves the range.
        for (float t = 0; t < 0.5f; t += 0.05f)
        {
            var p = Pose(FigureState.Run, t);
            Assert.InRange(At(p, FigurePart.Head).Y, 1.45f, 1.8f);
            Assert.True(At(p, FigurePart.Head).Y > At(p, FigurePart.Torso).Y);
        }
    }

    [Fact]
    public void RunningSwingsTheLegsAndArmsInTurn()
    {
        var a = Pose(FigureState.Run, 0.125f);
        var b = Pose(FigureState.Run, 0.375f);
        // The lower leg's joint is the knee. Its Z is positive in front of the figure's origin and
        // negative behind it, so a product below 0 means one knee on each side.
        float Knee(Matrix4x4[] p, FigurePart part) => At(p, part).Z;
        // A quarter cycle apart from a half: the left knee leads in one and trails in the other.
        Assert.True(Knee(a, FigurePart.LowerLegLeft) * Knee(b, FigurePart.LowerLegLeft) < 0);
        Assert.True(Knee(a, FigurePart.LowerLegLeft) * Knee(a, FigurePart.LowerLegRight) < 0);
    }

    [Fact]
    public void TheDeadLieOnTheGroundAndStayThere()
    {
        // By one second the fall is over, and the pose at 5 s must match it. The clip does not
        // loop, so a time far past its end, 9 s here, must stay on the last frame, FrameCount - 1.
        var lying = Pose(FigureState.Dead, 1f);
        Assert.True(At(lying, FigurePart.Head).Y < 0.4f);
        Assert.True(At(lying, FigurePart.Head).Z < -1.2f, "falls backwards");
        Assert.True(Difference(lying, Pose(FigureState.Dead, 5f)) < 1e-3f);
        Assert.False(StickmanPose.ClipOf(FigureState.Dead).Loop);
        Assert.Equal(StickmanPose.FrameCount(FigureState.Dead) - 1, StickmanPose.FrameAt(FigureState.Dead, 9f));
    }

    [Fact]
    public void AFigureInWaterSinks()
    {
        // Compares the head with its own earlier height, so what counts is a drop of more than
        // 0.8, not the level it ends at.
        float before = At(Pose(FigureState.Water, 0.1f), FigurePart.Head).Y;
        float after = At(Pose(FigureState.Water, 1.2f), FigurePart.Head).Y;
        Assert.True(after < before - 0.8f);
    }

    [Fact]
    public void WinnersRaiseTheirHandsAboveTheirHeads()
    {
        var p = Pose(FigureState.Win, 0.2f);
        float head = At(p, FigurePart.Head).Y;
        // The hand is taken as the lower arm's far end, at -1 on that part's own y axis, the same
        // point Difference measures.
        var hand = Vector3.Transform(new Vector3(0, -1, 0), p[(int)FigurePart.LowerArmLeft]);
        Assert.True(hand.Y > head);
    }

    [Fact]
    public void TheLeftLimbsAreOnTheFiguresLeft()
    {
        var p = Pose(FigureState.Idle, 0);
        Assert.True(At(p, FigurePart.UpperArmLeft).X < 0 && At(p, FigurePart.UpperArmRight).X > 0);
        Assert.True(At(p, FigurePart.UpperLegLeft).X < 0 && At(p, FigurePart.UpperLegRight).X > 0);
    }
}
