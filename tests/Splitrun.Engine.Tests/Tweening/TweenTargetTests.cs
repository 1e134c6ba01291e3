/*
 * Checks the tie between a tween and the object it acts for. Once the target or linked object is
 * destroyed, or the target component removed, the tween ends without completing, and later
 * attempts to complete it do nothing. Hiding the target has no such effect. The last tests cover
 * which target a transform tween carries and how a kill by UiRect reaches further than the rect
 * itself.
 */
using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;
using Splitrun.Engine.UI;

namespace Splitrun.Engine.Tests.Tweening;

public class TweenTargetTests
{
    /// <summary>
    /// Empty on purpose: it only has to be something a tween can target and that can be removed
    /// from its object.
    /// </summary>
    private sealed class Widget : Component
    {
    }

    /// <summary>
    /// These strings must match the ones compared in the test below. A kind that matches none would
    /// run a tween with no target, which outlives the object and fails the checks.
    /// </summary>
    public static TheoryData<string> TargetKinds() => new() { "transform", "scene object", "component", "link", "removed component" };

    [Theory]
    [MemberData(nameof(TargetKinds))]
    public void TweenOfADestroyedTargetEndsQuietly(string kind)
    {
        var w = new TweenWorld();
        var obj = w.World.CreateObject("mini");
        var widget = obj.AddComponent<Widget>();
        float value = 0;
        int updates = 0, completions = 0;
        var tween = kind == "transform"
            ? obj.Transform.TweenLocalMove(new Vector3(5, 0, 0), 0.35f)
            : w.Tweens.To(() => value, v => value = v, 1f, 0.35f);
        if (kind == "scene object") tween.SetTarget(obj);
        if (kind is "component" or "removed component") tween.SetTarget(widget);
        if (kind == "link") tween.SetLink(obj);
        tween.OnUpdate(() => updates++).OnComplete(() => completions++);

        w.Step(5);
        // Here the object itself lives on, so the tween has to notice that its component is gone.
        if (kind == "removed component") widget.Remove();
        else obj.Destroy();
        w.Step(1);
        // Sampled one step after the removal, once the engine has had a pass to see it; from here
        // nothing may change.
        int updatesAtEnd = updates;
        var positionAtEnd = obj.Transform.LocalPosition;
        float valueAtEnd = value;
        // Long enough for the 21-frame tween to have completed had it still been running.
        w.Step(60);
        tween.Kill(complete: true);

        Assert.False(tween.IsActive);
        Assert.Equal(0, completions);
        Assert.Equal(updatesAtEnd, updates);
        Assert.Equal(positionAtEnd, obj.Transform.LocalPosition);
        Assert.Equal(valueAtEnd, value);
        Assert.Equal(0, w.Tweens.RunningCount);
    }

    [Fact]
    public void CompletingATweenOfADestroyedTargetDoesNothing()
    {
        var w = new TweenWorld();
        var obj = w.World.CreateObject("o");
        bool completed = false;
        var tween = obj.Transform.TweenScale(2f, 1f).OnComplete(() => completed = true);
        w.Step(2);
        obj.Destroy();
        w.Step(1);
        // The transform of a destroyed object can still be read, which lets the test show that
        // neither call below writes the end scale.
        var scale = obj.Transform.LocalScale;
        w.Tweens.KillAll(complete: true);
        tween.Complete();
        Assert.False(completed);
        Assert.Equal(scale, obj.Transform.LocalScale);
    }

    [Fact]
    public void HiddenTargetsKeepTweening()
    {
        // A new formation is resized while its group is still hidden.
        var w = new TweenWorld();
        var group = w.World.CreateObject("group");
        var member = w.World.CreateObject("m", group.Transform);
        group.SetActive(false);
        member.Transform.TweenScale(2.1f, 0.2f).SetEase(Ease.Linear);
        // 12 frames are the full 0.2 s, so the inactive parent has not held the tween back at all.
        w.Step(12);
        Assert.Equal(new Vector3(2.1f), member.Transform.LocalScale);
    }

    [Fact]
    public void TransformTweensTargetTheirTransform()
    {
        var w = new TweenWorld();
        var t = w.World.CreateObject("o").Transform;
        Assert.Same(t, t.TweenScale(1f, 1f).Target);
        Assert.Same(t, t.TweenRotate(Vector3.Zero, 1f).Target);
        Assert.Equal(2, w.Tweens.Kill(t));
    }

    [Fact]
    public void KillingByARectAlsoStopsTheTweensOfItsTransform()
    {
        var w = new TweenWorld();
        var text = w.World.CreateObject("text");
        var rect = text.AddComponent<UiRect>();
        text.Transform.TweenScale(1.1f, 2f).SetLoops(-1, LoopType.Yoyo);
        rect.TweenAnchorPosY(-250, 1f);
        w.Step(30);

        // One tween targets the rect and the other the transform of the same object, and the kill
        // through the rect counts both.
        Assert.Equal(2, w.Tweens.Kill(rect));
        var scale = text.Transform.LocalScale;
        var position = rect.AnchoredPosition;
        w.Step(30);

        Assert.Equal(scale, text.Transform.LocalScale);
        Assert.Equal(position, rect.AnchoredPosition);
        Assert.False(w.Tweens.IsTweening(text.Transform));
    }
}
