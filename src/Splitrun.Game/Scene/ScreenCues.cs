using System.Globalization;
using BraskTemplate;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;
using Splitrun.Game.Levels;
using Splitrun.Game.Screens;

namespace Splitrun.Game.Scene;

/// <summary>
/// The scene's bindings around the screens that the components leave to the scene: the win reward and the
/// win and lose sounds at the end of a level, the swipe sound, and the start completing the first-run tutorial.
/// </summary>
public sealed class ScreenCues : Component
{
    /// <summary>The success view's "+N" line: the coins earned in the level, the win reward included.</summary>
    public UiText rewardText = null!;

    /// <summary>The success view's coins that fly from the reward row to its money counter.</summary>
    public RewardCoins? rewardCoins;

    /// <summary>The in-game panel's "LEVEL n" at the top.</summary>
    public UiText levelLabel = null!;

    /// <summary>The start screen's line under "LEVEL n": the name the level file gives the level.</summary>
    public UiText levelName = null!;

    private bool ended;
    private bool tutorialDone;

    protected override void OnStart()
    {
        levelLabel.Text = "LEVEL " + GameManager.instance!.level.ToString(CultureInfo.InvariantCulture);
        // The level is built by the time the screens start (the level flow starts first).
        levelName.Text = World.FindComponent<LevelContent>()?.Definition.Name ?? "";
        var level = LevelManager.instance!;
        level.endGameEvent.AddListener(OnEndGame);
        // The tutorial is the start screen's first-run prompt: starting the level completes it, and the
        // in-game hints teach the swipes from there.
        level.startEvent.AddListener(CompleteTutorial);
        if (InputManager.instance is { IsLive: true } input && input.World == World)
        {
            input.slideLeft.AddListener(PlaySwipe);
            input.slideRight.AddListener(PlaySwipe);
        }
    }

    private static void PlaySwipe() => SoundManager.instance?.Play(SoundNames.Swipe);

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
            rewardCoins?.Pay(earned, GameManager.instance!.money);
            sounds?.Play(SoundNames.Win);
        }
        else
        {
            sounds?.Play(SoundNames.Lose);
        }
    }

    private void CompleteTutorial()
    {
        // Once: a second press of start during the fade-out must not count the completion twice.
        if (tutorialDone) return;
        tutorialDone = true;
        var tutorial = World.FindComponent<TutorialSample>();
        if (tutorial is { IsLive: true }) tutorial.KillTutorial();
    }
}
