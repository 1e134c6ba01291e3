using System.Globalization;
using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;
using Splitrun.Engine.UI;

namespace BraskTemplate;

/// <summary>The in-game screen: the coin counter, the restart button and the hint objects the tutorial markers switch.</summary>
public sealed class GamePanel : Panel
{
    public const float AddMoneyDuration = 0.3f;

    public UiRect coinPanelRect = null!;
    public UiRect restartButtonRect = null!;
    public SceneObject Tuto1 = null!;
    public SceneObject LeftHandle = null!;
    public SceneObject RightHandle = null!;
    public SceneObject Tuto2 = null!;
    public SceneObject Tuto3 = null!;

    // A running total of this level's additions: each AddMoney counts on from the previous total.
    private int inGameCurrency;
    private Tween tween;
    private Tween pulse;
    private Vector3? restingScale;
    private bool setUp;

    /// <summary>The coins earned in this level so far (what the counter is heading to).</summary>
    public int InGameCurrency => inGameCurrency;

    private UiText moneyText => coinPanelRect.Transform.GetChild(1).GetChild(0).SceneObject.GetComponent<UiText>()
        ?? throw new InvalidOperationException("the coin panel's money text is missing");

    private UiButton restartButton => restartButtonRect.SceneObject.GetComponent<UiButton>()
        ?? throw new InvalidOperationException("the restart button is missing");

    protected override void OnStart() => SetUp();

    private void SetUp()
    {
        if (setUp) return;
        setUp = true;
        restingScale ??= coinPanelRect.Transform.LocalScale;
        restartButton.OnClick.AddListener(OnClickRestartButton);
        moneyText.Text = "0";
    }

    /// <summary>Counts the shown number to <paramref name="to"/> over <paramref name="duration"/> while the coin panel pulses.</summary>
    public void SetMoney(float to, float duration)
    {
        // The text keeps whatever number the stopped count last wrote; the new count goes on from there.
        tween.Kill(complete: false);
        Pulse(duration);

        var text = moneyText;
        float startFrom = int.Parse(text.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        tween = World.Tweens.To(() => startFrom, v => startFrom = v, to, duration, this)
            .SetLink(SceneObject)
            .OnUpdate(() => text.Text = ((int)startFrom).ToString(CultureInfo.InvariantCulture))
            .OnComplete(() => text.Text = ((int)to).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Grows the coin panel to 1.2 in the first half of <paramref name="duration"/> and brings it back to its
    /// resting scale in the second. A pulse under way is stopped where it stands and the new one goes on from
    /// there: a yoyo from that mid-pulse scale would come back to it and leave the panel large for good.
    /// </summary>
    private void Pulse(float duration)
    {
        var panel = coinPanelRect.Transform;
        restingScale ??= panel.LocalScale;
        pulse.Kill(complete: false);
        Tween grow = panel.TweenScale(1.2f, duration * 0.5f).SetEase(Ease.Linear);
        Tween shrink = panel.TweenScale(restingScale.Value, duration * 0.5f).SetEase(Ease.Linear);
        pulse = ((Tween)World.Tweens.Sequence().Append(grow).Append(shrink)).SetLink(coinPanelRect.SceneObject);
    }

    public void AddMoney(int amount)
    {
        inGameCurrency += amount;
        SetMoney(inGameCurrency, AddMoneyDuration);
    }

    private void OnClickRestartButton() => GameManager.instance!.RestartScene();
}
