using System.Globalization;
using Splitrun.Engine;

namespace BraskTemplate;

/// <summary>The start screen: the level number, the stored money and the start button.</summary>
public sealed class MainPanel : Panel
{
    public UiText levelText = null!;
    public UiText moneyText = null!;

    protected override void OnStart()
    {
        var game = GameManager.instance!;
        levelText.Text = "LEVEL " + game.level.ToString(CultureInfo.InvariantCulture);
        moneyText.Text = game.money.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Bound to the start button.</summary>
    public void OnPressStart() => LevelManager.instance!.startEvent.Invoke();
}
