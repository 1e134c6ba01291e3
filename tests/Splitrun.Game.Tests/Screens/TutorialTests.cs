/*
 * Covers the first-run tutorial: its layout, its looping text and hand animations, its completion
 * by starting the level, and its absence from then on. Whether it appears depends on a stored
 * count, which the tests read through KeptSettings and carry over into a second scenario to
 * imitate a program restart. Pressing Start writes the count at once and then fades the panel out,
 * after which the TutorialSample component is gone. The animation tests sample scales frame by
 * frame or at set times after the first frame.
 */
using System.Numerics;
using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;
using static Splitrun.Game.Tests.Screens.PanelLooks;
using Splitrun.Game.Scene;
using Splitrun.Game.Input;

namespace Splitrun.Game.Tests.Screens;

public sealed class TutorialTests
{
    private readonly KeptSettings kept = new();

    /// <summary>
    /// Gives -1 as long as no count has been stored, which the tests use to tell "not completed"
    /// from a count.
    /// </summary>
    private int OnDisk() => kept.Get(TutorialSample.SettingsKey);

    private static UiRect Text(Scenario s) => s.TutorialPanel.instruction.UiRect;

    private static UiRect Hand(Scenario s) => s.TutorialPanel.hand.UiRect;

    [Fact]
    public void AFirstRunLaysTheTutorialOutAndFadesItInOverHalfASecond()
    {
        using var s = Scenario.Started(kept: kept);

        Assert.True(Shown(s.TutorialPanel));
        Assert.Equal("TAP & HOLD TO CONTROL", s.TutorialPanel.instruction.Text);
        Assert.Equal(new Vector2(0, -250), Pos(Text(s)));
        Assert.Equal(new Vector2(0, -500), Pos(Hand(s)));
        // The hand's angle is found by turning the unit X vector and measuring its direction, 30
        // degrees counter-clockwise from the horizontal.
        var tilt = Vector3.Transform(Vector3.UnitX, Hand(s).Transform.Rotation);
        Assert.Equal(30f, MathF.Atan2(tilt.Y, tilt.X) * 180 / MathF.PI, 3);
        Assert.Equal(Color.White, s.TutorialPanel.instruction.Color);

        s.Step(0.25);
        // Out-quad at half of the half-second fade: 1 - 0.5 * 0.5 = 0.75.
        Assert.Equal(0.75f, Alpha(s.TutorialPanel), 3);
        s.Step(0.25);
        Assert.Equal(1f, Alpha(s.TutorialPanel));
        // The start screen stays up underneath.
        Assert.True(Shown(s.MainPanel));
    }

    [Fact]
    public void WhileShownTheTextPulsesUpTo1Point1AndTheHandPressesBetween0Point8And1Point2()
    {
        using var s = Scenario.Started(kept: kept);
        // The minimum starts far above any expected scale, so the first sample replaces it.
        float textMax = 0, handMin = 9, handMax = 0;
        // Ten seconds hold four complete 2.3 s hand cycles, enough for sampled frames to land
        // close to each extreme.
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            s.Frame();
            textMax = MathF.Max(textMax, Scale(Text(s)));
            handMin = MathF.Min(handMin, Scale(Hand(s)));
            handMax = MathF.Max(handMax, Scale(Hand(s)));
        }

        // The near bound proves that the extreme is really approached, and the far one allows only
        // float rounding beyond it.
        Assert.InRange(textMax, 1.09f, 1.1f + 1e-5f);
        Assert.InRange(handMin, 0.8f - 1e-5f, 0.81f);
        Assert.InRange(handMax, 1.19f, 1.2f + 1e-5f);
        Assert.True(Shown(s.TutorialPanel));
    }

    [Fact]
    public void TheHandCycleRestartsFromFullSizeEvery2Point3Seconds()
    {
        using var s = Scenario.Started(kept: kept);
        // The scene's first frame started the hand: 0.3 s to 1.2, 0.5 s to 0.8, 1.5 s at rest.
        double t0 = s.World.Time;
        // The small tolerance keeps rounding in the summed frame times from pushing the reading
        // one frame past the mark.
        Assert.True(s.Until(() => s.World.Time >= t0 + 0.3 - 1e-6));
        Assert.Equal(1.2f, Scale(Hand(s)), 2);
        Assert.True(s.Until(() => s.World.Time >= t0 + 0.8 - 1e-6));
        Assert.Equal(0.8f, Scale(Hand(s)), 2);
        Assert.True(s.Until(() => s.World.Time >= t0 + 2.2));
        // Just before the cycle ends the hand still rests at 0.8, so the change seen next can only
        // come from the restart.
        Assert.Equal(0.8f, Scale(Hand(s)), 2);
        Assert.True(s.Until(() => s.World.Time >= t0 + 2.3 + 0.15 - 1e-6));
        // Half way up again from 1, not from 0.8.
        Assert.Equal(1.1f, Scale(Hand(s)), 2);
    }

    [Fact]
    public void StartingTheLevelCompletesTheTutorialStoresTheCountAtOnceAndFadesItOut()
    {
        using var s = Scenario.Started(kept: kept);
        s.Step(1);
        // A swipe on the start screen is not the start.
        s.Swipe(SwipeDirection.Left, pixelsPerFrame: 300 * s.Canvas.ScaleFactor / 8);
        // Nothing is stored yet, so the swipe has not been taken for completing the tutorial.
        Assert.Equal(-1, OnDisk());
        // Both scales are read right before the press with no frame between, so they are the exact
        // values at which the animations must freeze.
        var handScale = Scale(Hand(s));
        var textScale = Scale(Text(s));

        s.Press(ScreenButton.Start);
        Assert.Equal(1, OnDisk());
        s.Step(0.25);
        Assert.Equal(0.25f, Alpha(s.TutorialPanel), 3);
        // The animations stop where they were.
        Assert.Equal(handScale, Scale(Hand(s)));
        Assert.Equal(textScale, Scale(Text(s)));
        s.Step(0.25);
        Assert.False(Shown(s.TutorialPanel));
        Assert.Null(s.World.FindComponent<TutorialSample>());
    }

    [Fact]
    public void ASecondPressOfStartDuringTheFadeOutCountsTheCompletionOnce()
    {
        using var s = Scenario.Started(kept: kept);
        // The button's place has to be taken before the first press, because a fading screen no
        // longer reports it.
        Assert.True(s.Input.TryGetButtonCentre(ScreenButton.Start, out var startAt));
        s.Press(ScreenButton.Start);
        s.Step(0.2);
        // The start screen is still fading out: a second click where its button was starts nothing.
        s.Input.PointerDown(startAt);
        s.Input.PointerUp();
        s.Step(1);
        Assert.Equal(1, s.Recorder.Events.Count(e => e.Type == "start"));
        // A second completion would have raised the count to 2.
        Assert.Equal(1, OnDisk());
    }

    [Fact]
    public void OnceCompletedItNeverShowsAgainAfterAReloadNorAfterARestartOfTheProgram()
    {
        using var s = Scenario.Started(kept: kept);
        s.Press(ScreenButton.Start);
        s.Step(1);
        s.Press(ScreenButton.Restart);
        s.Step(1);

        // The first half stays within one program run and reloads the scene; the component must be
        // missing as well as the panel hidden.
        Assert.False(Shown(s.TutorialPanel));
        Assert.Equal(0f, Alpha(s.TutorialPanel));
        Assert.Null(s.World.FindComponent<TutorialSample>());

        // A new scenario on the same kept settings, without a seed, stands for starting the
        // program again.
        using var again = Scenario.Started(kept: kept);
        again.Step(1);
        Assert.False(Shown(again.TutorialPanel));
        again.Press(ScreenButton.Start);
        again.Step(1);
        // Starting further levels leaves the count alone once the tutorial is done.
        Assert.Equal(1, OnDisk());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void AStoredCountOfAtLeastOneSuppressesIt(int count)
    {
        // The count is planted directly, and 5 beside 1 shows that the test is for at least one
        // and not for exactly one.
        using var s = Scenario.Started(st => st.SetInt(TutorialSample.SettingsKey, count));
        s.Step(1);
        Assert.False(Shown(s.TutorialPanel));
        Assert.Null(s.World.FindComponent<TutorialSample>());
    }
}
