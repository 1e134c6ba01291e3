using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;

namespace Splitrun.Engine.UI;

/// <summary>Tweens of UI values; each tween's target is the component it animates.</summary>
public static class UiTweens
{
    public static Tween TweenAnchorPos(this UiRect rect, Vector2 to, float d)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.World.Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, d, rect);
    }

    /// <summary>Only the vertical coordinate moves; the horizontal one keeps whatever else sets it.</summary>
    public static Tween TweenAnchorPosY(this UiRect rect, float to, float d)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.World.Tweens.To(
            () => rect.AnchoredPosition.Y,
            y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y },
            to,
            d,
            rect);
    }

    public static Tween TweenFade(this CanvasGroup group, float to, float d)
    {
        ArgumentNullException.ThrowIfNull(group);
        return group.World.Tweens.To(() => group.Alpha, a => group.Alpha = a, to, d, group);
    }

    /// <summary>The alpha of the graphic's own colour; its red, green and blue stay.</summary>
    public static Tween TweenFade(this Graphic graphic, float to, float d)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return graphic.World.Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), to, d, graphic);
    }

    public static Tween TweenColor(this Graphic graphic, Color to, float d)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return graphic.World.Tweens.To(() => graphic.Color, c => graphic.Color = c, to, d, graphic);
    }
}
