using System.Globalization;
using Splitrun.Engine.UI;

namespace BraskTemplate;

/// <summary>The start screen: the level number, the stored money and the start button.</summary>
public sealed class MainPanel : Panel
{
    public UiText levelText = null!;
    public UiText moneyText = null!;
    private bool pressed;

    protected override void OnStart()
    {
        var game = GameManager.instance!;
        levelText.Text = "LEVEL " + game.level.ToString(CultureInfo.InvariantCulture);
        moneyText.Text = game.money.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Bound to the start button. The button stays pressable while the screen fades out; a second
    /// press must not start the level again (that would reset a formation the player already swiped to).</summary>
    public void OnPressStart()
    {
        if (pressed) return;
        pressed = true;
        LevelManager.instance!.startEvent.Invoke();
    }
}
