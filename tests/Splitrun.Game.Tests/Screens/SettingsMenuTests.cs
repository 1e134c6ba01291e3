/*
 * Follows the settings button's fold-out menu through its opening, closing and presses that
 * interrupt a running animation. Every test starts a scenario with the tutorial done, wraps its
 * panel in the Menu helper, and reads position, scale, image alpha and icon angle after stepping
 * time. The options move and scale in 0.15 s but fade over 0.3 s, so at 0.15 s they are already in
 * place while still partly transparent. The settings button is a toggle, so the number of presses
 * decides whether the menu ends open or closed.
 */
using System.Numerics;
using BraskTemplate;
using Splitrun.Engine.UI;
using Splitrun.Game.Scene;
using static Splitrun.Game.Tests.Screens.PanelLooks;

namespace Splitrun.Game.Tests.Screens;

public class SettingsMenuTests
{
    /// <summary>
    /// The panel is looked up once, while the other members read through it on each use and so give
    /// the state of the current frame.
    /// </summary>
    private sealed class Menu(Scenario s)
    {
        public SettingsPanel Panel { get; } = s.SettingsPanel;
        public UiRect Sound => Panel.soundButton;
        public UiRect Vibration => Panel.vibrationButton;
        public UiRect Settings => Panel.settingsButton;
        public float IconAngle => UiRectAngle(Panel.settingsIcon);

        /// <summary>
        /// Turns the unit X vector by the rotation and measures where it points, in degrees from
        /// -180 to 180. Whole turns vanish: 270 degrees clockwise reads as +90, and a full turn
        /// reads as 0.
        /// </summary>
        private static float UiRectAngle(UiRect r)
        {
            var x = Vector3.Transform(Vector3.UnitX, r.Transform.LocalRotation);
            return MathF.Atan2(x.Y, x.X) * 180 / MathF.PI;
        }
    }

    // The open places are the scene's layout of the option buttons.
    private static readonly Vector2 SoundOpen = new(0, -180);
    private static readonly Vector2 VibrationOpen = new(0, -330);

    [Fact]
    public void AtSceneStartTheOptionsAreHiddenInsideTheSettingsButton()
    {
        using var s = Scenario.Started(Scenario.TutorialDone);
        var m = new Menu(s);

        Assert.False(m.Panel.IsOpen);
        // Hidden means scaled to zero at the settings button's own place, so the options can grow
        // out of it.
        foreach (var b in new[] { m.Sound, m.Vibration })
        {
            Assert.Equal(Vector3.Zero, b.Transform.LocalScale);
            Assert.Equal(m.Settings.AnchoredPosition, b.AnchoredPosition);
        }

        Assert.Equal(0f, m.Panel.soundImg.Color.A);
        Assert.Equal(0f, m.Panel.vibrationImg.Color.A);
        Assert.Equal(SpriteNames.SoundOn, m.Panel.soundImg.Sprite!.Name);
        Assert.Equal(SpriteNames.VibrationOn, m.Panel.vibrationImg.Sprite!.Name);
        Assert.False(s.CanPress(ScreenButton.Sound));
    }

    [Fact]
    public void OpeningSpinsTheIconOnceClockwiseAndSpringsTheOptionsOutIn0Point15SecondsWhileTheyFadeInOver0Point3()
    {
        using var s = Scenario.Started(Scenario.TutorialDone);
        var m = new Menu(s);
        s.Press(ScreenButton.Settings);
        Assert.True(m.Panel.IsOpen);

        s.Step(0.15);
        // Out-quad at half of 0.3 s: three quarters of a clockwise turn, so the icon points at +90 degrees.
        Assert.Equal(90f, m.IconAngle, 1);
        // The options' tweens start from the sequence's callbacks at the first tween pass after the press.
        s.Frame();
        Assert.Equal(SoundOpen, m.Sound.AnchoredPosition);
        Assert.Equal(VibrationOpen, m.Vibration.AnchoredPosition);
        Assert.Equal(1f, Scale(m.Sound));
        // The fade takes twice as long as the movement, so it is only at its half: 1 - 0.5 * 0.5 =
        // 0.75.
        Assert.Equal(0.75f, m.Panel.soundImg.Color.A, 3);

        s.Step(0.15);
        Assert.Equal(1f, m.Panel.soundImg.Color.A);
        Assert.Equal(1f, m.Panel.vibrationImg.Color.A);
        // A finished turn looks the same as no turn at all; the 90 degrees read at half time are
        // what prove that the icon spun.
        Assert.Equal(0f, m.IconAngle, 2);
        Assert.True(s.CanPress(ScreenButton.Sound));
    }

    [Fact]
    public void TheOptionButtonsOvershootAsTheyGrow()
    {
        using var s = Scenario.Started(Scenario.TutorialDone);
        var m = new Menu(s);
        s.Press(ScreenButton.Settings);
        float peak = 0;
        // Twelve frames cover the whole spring. The scale is sampled in each one because the
        // overshoot lies between the ends, which are 0 and exactly 1.
        for (int i = 0; i < 12; i++)
        {
            s.Frame();
            peak = MathF.Max(peak, Scale(m.Sound));
        }

        Assert.InRange(peak, 1.03f, 1.2f);
    }

    [Fact]
    public void ClosingPullsTheOptionsToHalfTheirHeightBelowTheMenuAndFadesThemOut()
    {
        using var s = Scenario.Started(Scenario.TutorialDone);
        var m = new Menu(s);
        s.Press(ScreenButton.Settings);
        // Half a second lets the 0.3 s opening settle, so the closing is measured from full scale
        // and alpha.
        s.Step(0.5);
        s.Press(ScreenButton.Settings);
        Assert.False(m.Panel.IsOpen);

        s.Step(0.15);
        s.Frame();
        // The closed place depends on each button's own height: one 100 units high would end at Y
        // = -50.
        Assert.Equal(new Vector2(0, -0.5f * m.Sound.Height), m.Sound.AnchoredPosition);
        Assert.Equal(new Vector2(0, -0.5f * m.Vibration.Height), m.Vibration.AnchoredPosition);
        Assert.Equal(0f, Scale(m.Sound));
        // Out-quad at half of 0.3 s has removed three quarters of the alpha, leaving 1 - 0.75 =
        // 0.25.
        Assert.Equal(0.25f, m.Panel.soundImg.Color.A, 3);
        s.Step(0.15);
        Assert.Equal(0f, m.Panel.vibrationImg.Color.A);
        Assert.False(s.CanPress(ScreenButton.Vibration));
    }

    [Theory]
    [InlineData(0)]     // both presses between the same two frames
    [InlineData(3)]     // the second while the options spring out
    [InlineData(12)]    // the second while they still fade in
    public void ASecondPressWithin0Point3SecondsClosesTheMenuOverTheRunningOpen(int framesBetween)
    {
        using var s = Scenario.Started(Scenario.TutorialDone);
        var m = new Menu(s);
        s.Press(ScreenButton.Settings);
        for (int i = 0; i < framesBetween; i++) s.Frame();
        s.Press(ScreenButton.Settings);
        // Long enough for both animations to run out, so a tween left over from the opening would
        // show up as a wrong final scale, place or alpha.
        s.Step(0.5);

        Assert.False(m.Panel.IsOpen);
        Assert.Equal(0f, Scale(m.Sound));
        Assert.Equal(0f, Scale(m.Vibration));
        Assert.Equal(new Vector2(0, -0.5f * m.Sound.Height), m.Sound.AnchoredPosition);
        Assert.Equal(0f, m.Panel.soundImg.Color.A);
        Assert.Equal(0f, m.Panel.vibrationImg.Color.A);
    }

    [Fact]
    public void AThirdPressOpensAgainFromTheClosedPlace()
    {
        using var s = Scenario.Started(Scenario.TutorialDone);
        var m = new Menu(s);
        s.Press(ScreenButton.Settings);
        // A single frame between presses leaves each animation barely begun, so the last opening
        // has to win over two unfinished ones.
        s.Frame();
        s.Press(ScreenButton.Settings);
        s.Frame();
        s.Press(ScreenButton.Settings);
        s.Step(0.5);

        Assert.True(m.Panel.IsOpen);
        Assert.Equal(SoundOpen, m.Sound.AnchoredPosition);
        Assert.Equal(1f, Scale(m.Vibration));
        Assert.Equal(1f, m.Panel.soundImg.Color.A);
    }
}
