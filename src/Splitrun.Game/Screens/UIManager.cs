using Splitrun.Engine.Scene;

namespace BraskTemplate;

/// <summary>Holds the four panels of the scene and switches them on the level's start and end-game events.</summary>
public sealed class UIManager : Component
{
    public const float FadeDuration = 0.5f;

    public static UIManager? instance;

    public MainPanel mainPanel = null!;
    public GamePanel gamePanel = null!;
    public EndPanel endPanel = null!;
    public TutorialPanel tutorialPanel = null!;

    /// <summary>The outcome the end screen shows, once the level has ended; null before.</summary>
    public bool? Outcome { get; private set; }

    protected override void OnCreate() => Singleton.TryRegister(ref instance, this, longLived: false);

    protected override void OnStart()
    {
        mainPanel.Active(true);
        gamePanel.Active(false);
        endPanel.Active(false);
        tutorialPanel.Active(false);
        var level = LevelManager.instance!;
        level.startEvent.AddListener(StartGame);
        level.endGameEvent.AddListener(EndGame);
    }

    public void StartGame()
    {
        gamePanel.ActiveSmooth(true, FadeDuration, null);
        mainPanel.ActiveSmooth(false, FadeDuration, null);
    }

    public void EndGame(bool success)
    {
        // The first outcome stands: a later report (a loss after the win, a second loss) must not put a
        // second view over the first, so the player never sees a level both won and lost.
        if (Outcome is not null) return;
        Outcome = success;
        endPanel.ActiveSmooth(true, FadeDuration, null);
        gamePanel.ActiveSmooth(false, FadeDuration, null);
        if (success) endPanel.Success();
        else endPanel.Fail();
    }
}
