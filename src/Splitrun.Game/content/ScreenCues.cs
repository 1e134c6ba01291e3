using System.Globalization;
using BraskTemplate;
using Splitrun.Engine;

namespace Splitrun.Game;

/// <summary>
/// The scene's bindings around the screens that the components leave to the scene: the win reward and the
/// win and lose sounds at the end of a level, and the action that completes the first-run tutorial.
/// </summary>
public sealed class ScreenCues : Component
{
    /// <summary>The success view's "+N" line: the coins earned in the level, the win reward included.</summary>
    public UiText rewardText = null!;

    private bool ended;
    private bool tutorialDone;

    protected override void OnStart()
    {
        var level = LevelManager.instance!;
        level.endGameEvent.AddListener(OnEndGame);
        level.startEvent.AddListener(CompleteTutorial);
    }

    private void OnEndGame(bool success)
    {
        // Only the first outcome counts, as on the end screen.
        if (ended) return;
        ended = true;
        var sounds = SoundManager.instance;
        if (success)
        {
            Coins.Earn(Coins.WinReward);
            var ui = UIManager.instance;
            int earned = ui is { IsLive: true } ? ui.gamePanel.InGameCurrency : Coins.WinReward;
            rewardText.Text = "+" + earned.ToString(CultureInfo.InvariantCulture);
            sounds?.Play(SoundNames.Win);
        }
        else
        {
            sounds?.Play(SoundNames.Lose);
        }
    }

    private void CompleteTutorial()
    {
        // Once: a second press of start within the fade must not count the completion twice.
        if (tutorialDone) return;
        tutorialDone = true;
        var tutorial = World.FindComponent<TutorialSample>();
        if (tutorial is { IsLive: true }) tutorial.KillTutorial();
    }
}
