/*
 * Starts one endless back-and-forth tween when the component starts, either on the text's opacity
 * or on the object's scale, and links it to the scene object.
 */
using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;
using Splitrun.Engine.UI;

namespace BraskTemplate;

/// <summary>Makes a text fade in and out, or its object pulse in size, forever.</summary>
public sealed class BlinkText : Component
{
    /// <summary>
    /// Read once in OnStart, so it must be set before then; changing it later does not switch the
    /// effect.
    /// </summary>
    public bool fadeOut;

    protected override void OnStart()
    {
        if (fadeOut)
        {
            var text = GetComponent<UiText>() ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no text to fade");
            text.TweenFade(0.3f, 1f)
                .SetEase(Ease.Linear)
                .SetLoops(-1, LoopType.Yoyo)
                .SetLink(SceneObject);
        }
        else
        {
            var rect = GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no rect to pulse");
            // Centres the pivot so the pulse grows evenly on all sides.
            rect.Pivot = new Vector2(0.5f, 0.5f);
            Transform.TweenScale(1.2f, 1f)
                .SetEase(Ease.Linear)
                .SetLoops(-1, LoopType.Yoyo)
                .SetLink(SceneObject);
        }
    }
}
