using System.Numerics;
using Splitrun.Engine.Tweening;
using Splitrun.Engine.UI;
using Splitrun.Game.Crowd;
using Splitrun.Game.Scene;

namespace BraskTemplate;

/// <summary>The end screen with its success and fail views.</summary>
public sealed class EndPanel : Panel
{
    public const float AppearDuration = 0.5f;

    /// <summary>How far above its resting place the title starts its slide, in canvas units.</summary>
    public const float TitleDrop = 1000f;

    public EndPanelContainer success;
    public EndPanelContainer fail;

    /// <summary>The fail view's lines: what caught the crowd, and a tip for next time.</summary>
    public UiText? failCause;
    public UiText? failTip;

    private EndPanelContainer activePanel;

    public void Success()
    {
        activePanel = success;
        FrameForEndView();
        Appear(AppearDuration);
    }

    public void Fail()
    {
        activePanel = fail;
        var (cause, tip) = FailReasons.For(PlayerController.instance?.GetComponent<CrowdHarm>()?.LastRule);
        if (failCause is not null) failCause.Text = cause;
        if (failTip is not null) failTip.Text = tip;
        FrameForEndView();
        Appear(AppearDuration);
    }

    // The view keeps the figure between the title and what stands below it.
    private void FrameForEndView() => World.FindComponent<CrowdFraming>()?.UseBand(CrowdFraming.EndTop, CrowdFraming.EndBottom);

    private void Appear(float duration)
    {
        var title = activePanel.title;
        var button = activePanel.continueButton.Transform;
        float y0 = title.AnchoredPosition.Y;
        title.AnchoredPosition = new Vector2(title.AnchoredPosition.X, y0 + TitleDrop);
        button.LocalScale = Vector3.Zero;
        activePanel.self.SceneObject.SetActive(true);

        title.TweenAnchorPosY(y0, duration)
            .SetSnapping(false)
            .SetLink(title.SceneObject);
        button.TweenScale(1f, duration).SetEase(Ease.OutBack).SetLink(button.SceneObject);
    }

    /// <summary>Bound to both continue buttons: the scene is loaded again for the next (or the same) level.</summary>
    public void OnPressRestart() => GameManager.instance!.RestartScene();
}
