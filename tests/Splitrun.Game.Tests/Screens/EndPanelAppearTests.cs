/*
 * These tests check how the end panel brings in the view for a win or a loss. The chosen view's
 * title drops to its place while its button grows from nothing, and the other view must stay
 * inactive and unmoved. Positions are read before the level ends, because the animation displaces
 * the title at once.
 */
using System.Numerics;
using BraskTemplate;
using static Splitrun.Game.Tests.Screens.PanelLooks;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Screens;

public class EndPanelAppearTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TitleSlidesDownFrom1000UnitsAboveItsPlaceWhileTheButtonGrowsWithAnOvershoot(bool success)
    {
        using var s = Scenario.Started(Scenario.TutorialDone);
        var view = success ? s.EndPanel.success : s.EndPanel.fail;
        var rest = Pos(view.title);
        s.Press(ScreenButton.Start);
        s.Step(1);
        if (success) LevelManager.instance!.Success();
        else LevelManager.instance!.Fail();

        // No frame has run since the outcome call, so the starting pose must be set inside it;
        // otherwise the title would flash at its resting place.
        Assert.Equal(rest + new Vector2(0, 1000), Pos(view.title));
        Assert.Equal(0f, Scale(view.continueButton));

        s.Step(0.25);
        // Default out-quad at half time: a quarter of the drop is left.
        Assert.Equal(rest.Y + 250, Pos(view.title).Y, 2);
        Assert.Equal(rest.X, Pos(view.title).X);

        float peak = 0;
        // The limit is an absolute world time: 1 s of play and 0.25 s of animation, then 0.6 s
        // more to settle.
        while (s.World.Time < 1.25 + 0.6)
        {
            s.Frame();
            peak = MathF.Max(peak, Scale(view.continueButton));
        }

        Assert.Equal(rest, Pos(view.title));
        Assert.Equal(1f, Scale(view.continueButton));
        // Out-back: the button grows past full size before it settles.
        Assert.InRange(peak, 1.05f, 1.2f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheOtherViewStaysExactlyAsTheSceneSetIt(bool success)
    {
        using var s = Scenario.Started(Scenario.TutorialDone);
        var other = success ? s.EndPanel.fail : s.EndPanel.success;
        var title = Pos(other.title);
        // The exact scale is kept rather than assumed to be 1, so that a view set to zero and
        // never restored would fail.
        var scale = other.continueButton.Transform.LocalScale;
        s.Press(ScreenButton.Start);
        s.Step(1);
        if (success) LevelManager.instance!.Success();
        else LevelManager.instance!.Fail();
        s.Step(1);

        Assert.False(other.self.SceneObject.ActiveSelf);
        Assert.Equal(title, Pos(other.title));
        Assert.Equal(scale, other.continueButton.Transform.LocalScale);
    }
}
