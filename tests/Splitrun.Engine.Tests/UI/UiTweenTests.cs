/*
 * Checks the tween shortcuts for rects, groups and graphics by stepping a world at 1/60 s and
 * reading the properties afterwards. Tweens belong to the world's manager and advance only when it
 * is stepped, so each test starts them first and then runs enough frames to pass their durations.
 * End values are compared exactly, so a tween has to land on its target and not just near it.
 */
using System.Numerics;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;
using Splitrun.Engine.UI;

namespace Splitrun.Engine.Tests.UI;

public class UiTweenTests
{
    private static void Frames(World world, int n)
    {
        for (int i = 0; i < n; i++) world.Step(1 / 60f);
    }

    [Fact]
    public void AnchorPosYMovesOnlyTheVerticalCoordinate()
    {
        var ui = new UiFixture();
        var title = ui.Rect("title", ui.Canvas.Transform, 40, 1000, 100, 100);

        title.TweenAnchorPosY(0, 0.5f).SetEase(Ease.Linear);
        Frames(ui.World, 15);
        // Changes x halfway through, at frame 15 of 30. A tween that wrote the whole vector would
        // put x back to 40.
        title.AnchoredPosition = title.AnchoredPosition with { X = 70 };
        Frames(ui.World, 15);

        Assert.Equal(new Vector2(70, 0), title.AnchoredPosition);
    }

    [Fact]
    public void AnchorPosReachesItsTargetAndIsKilledByItsRect()
    {
        var ui = new UiFixture();
        var button = ui.Rect("button", ui.Canvas.Transform, 0, 0, 100, 100);
        var other = ui.Rect("other", ui.Canvas.Transform, 0, 0, 100, 100);

        button.TweenAnchorPos(new Vector2(300, -50), 0.15f);
        other.TweenAnchorPos(new Vector2(300, -50), 0.15f);
        // The tweens last 0.15 s, or 9 frames: 3 frames leave both under way, and the 10 after
        // that take the surviving one past its end.
        Frames(ui.World, 3);
        ui.World.Tweens.Kill(other);
        var stopped = other.AnchoredPosition;
        Frames(ui.World, 10);

        Assert.Equal(new Vector2(300, -50), button.AnchoredPosition);
        Assert.Equal(stopped, other.AnchoredPosition);
        // Shows that the kill came before arrival; otherwise the check above would pass without
        // proving anything.
        Assert.NotEqual(new Vector2(300, -50), stopped);
    }

    [Fact]
    public void FadesMoveAlphaOnlyAndColorTweensEveryChannel()
    {
        var ui = new UiFixture();
        var panel = ui.Rect("panel", ui.Canvas.Transform, 0, 0, 100, 100);
        var group = panel.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0);
        var image = panel.SceneObject.AddComponent<UiImage>(i => i.Color = new Color(0.2f, 0.4f, 0.6f, 0));
        var text = ui.Rect("text", panel.Transform, 0, 0, 10, 10).SceneObject.AddComponent<UiText>();

        group.TweenFade(1, 0.5f);
        image.TweenFade(1, 0.3f);
        text.TweenColor(new Color(1, 0, 0, 0.5f), 0.3f);
        // The longest tween takes 0.5 s, or 30 frames, and one more leaves room for rounding in
        // the summed time.
        Frames(ui.World, 31);

        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1), image.Color);
        Assert.Equal(new Color(1, 0, 0, 0.5f), text.Color);
        // Finished tweens must leave the manager by themselves.
        Assert.Equal(0, ui.World.Tweens.RunningCount);
    }
}
