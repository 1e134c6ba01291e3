using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Storage;
using Splitrun.Engine.UI;

namespace BraskTemplate;

/// <summary>
/// Base of the first-run tutorials: binds one to its stored completion count, takes the tutorial panel's
/// hand and text, and shows and hides the panel.
/// </summary>
public abstract class TutorialBase : Panel
{
    protected UiRect handRect = null!;
    protected UiRect textRect = null!;
    protected UiText instructionText = null!;

    private string settingsKey = "";

    private StoredSettings Store => World.Services.Settings;

    /// <summary>Binds the tutorial to its key; one completed <paramref name="_count"/> times or more removes itself.</summary>
    protected void Construct(string _settingsKey, int _count)
    {
        settingsKey = _settingsKey;
        if (Store.GetInt(settingsKey, 0) >= _count) Remove();

        var panel = UIManager.instance!.tutorialPanel;
        handRect = panel.hand.UiRect;
        textRect = panel.instruction.UiRect;
        instructionText = panel.instruction;

        handRect.Transform.LocalScale = Vector3.One;
        panel.hand.Color = Color.White;
        textRect.Transform.LocalScale = Vector3.One;
        instructionText.Color = Color.White;
    }

    protected void Activate() => UIManager.instance!.tutorialPanel.ActiveSmooth(true, UIManager.FadeDuration, null);

    protected void Deactivate()
    {
        World.Tweens.Kill(textRect);
        World.Tweens.Kill(handRect);
        // SetInt writes through to disk: a completed tutorial stays completed even if the game dies now.
        Store.SetInt(settingsKey, Store.GetInt(settingsKey, 0) + 1);
        UIManager.instance!.tutorialPanel.ActiveSmooth(false, UIManager.FadeDuration, Remove);
    }
}
