using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;

namespace BraskTemplate;

/// <summary>A screen on the canvas, shown or hidden at once or by fading the canvas group on its object.</summary>
public abstract class Panel : Component
{
    /// <summary>The canvas group of the panel's object, looked up on every access.</summary>
    public CanvasGroup group => GetComponent<CanvasGroup>() ?? throw new InvalidOperationException($"panel '{SceneObject.Name}' has no canvas group");

    // What the group took before a fade-out took its clicks away, given back when the panel is shown again.
    private (bool Blocks, bool Interactable)? beforeFadeOut;

    public void Active(bool isActive)
    {
        if (isActive) GiveBackClicks();
        group.Alpha = isActive ? 1f : 0f;
        SceneObject.SetActive(isActive);
    }

    /// <summary>
    /// Fades the group to shown or hidden from its current alpha; a hidden panel's object is switched off
    /// before <paramref name="onComplete"/> runs. The fade is not kept: a later one does not stop it. A panel
    /// fading out takes no clicks: they reach what shows through it (the game's buttons under the start screen's).
    /// </summary>
    public void ActiveSmooth(bool isActive, float duration, Action? onComplete)
    {
        var g = group;
        var obj = SceneObject;
        if (isActive)
        {
            GiveBackClicks();
            obj.SetActive(true);
            g.TweenFade(1f, duration)
                .SetLink(obj)
                .OnComplete(() => onComplete?.Invoke());
        }
        else
        {
            beforeFadeOut ??= (g.BlocksRaycasts, g.Interactable);
            g.BlocksRaycasts = false;
            g.Interactable = false;
            g.TweenFade(0f, duration)
                .SetLink(obj)
                .OnComplete(() =>
                {
                    obj.SetActive(false);
                    onComplete?.Invoke();
                });
        }
    }

    private void GiveBackClicks()
    {
        if (beforeFadeOut is not { } before) return;
        var g = group;
        g.BlocksRaycasts = before.Blocks;
        g.Interactable = before.Interactable;
        beforeFadeOut = null;
    }
}
