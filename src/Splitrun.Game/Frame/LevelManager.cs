using Splitrun.Engine.Scene;

namespace BraskTemplate;

/// <summary>Builds the level for the current level number and owns the events that frame a level.</summary>
public sealed class LevelManager : Component
{
    public const string TemplatePathPrefix = "levels/level-";

    public static LevelManager? instance;

    public readonly GameEvent startEvent = new();
    public readonly EndGameEvent endGameEvent = new();

    /// <summary>The level number the last <see cref="ConstructLevel"/> built for; 0 before it ran.</summary>
    public int BuiltLevel { get; private set; }

    /// <summary>The template number the last <see cref="ConstructLevel"/> built; 0 before it ran.</summary>
    public int BuiltTemplate { get; private set; }

    protected override void OnCreate() => Singleton.TryRegister(ref instance, this, longLived: false);

    protected override void OnStart() => ConstructLevel();

    public void ConstructLevel()
    {
        var game = GameManager.instance ?? throw new InvalidOperationException("LevelManager needs a GameManager in the scene");
        int n = TemplateNumber(game);
        var path = TemplatePathPrefix + n;
        var template = World.Resources.Load<Template>(path)
            ?? throw new LevelConfigurationException($"level template \"{path}\" is missing (level {game.level})");
        BuiltLevel = game.level;
        BuiltTemplate = n;
        World.Instantiate(template);
    }

    /// <summary>
    /// The template number for the game's current level: numbers above <c>levelCount</c> run through
    /// <c>levelLoopFrom</c> .. <c>levelCount</c> again and again. A loop setting that could never bring the
    /// number into range is refused up front rather than looping forever.
    /// </summary>
    public static int TemplateNumber(GameManager game)
    {
        ValidateLoop(game.levelCount, game.levelLoopFrom);
        int n = game.level;
        if (n <= game.levelCount || game.levelsGenerated) return n;
        // As many whole loops back as bring the number to levelCount or below, in one step.
        int span = game.levelCount - game.levelLoopFrom + 1;
        long loops = ((long)n - game.levelCount + span - 1) / span;
        return (int)(n - loops * span);
    }

    public static void ValidateLoop(int levelCount, int levelLoopFrom)
    {
        if (levelCount < 1)
            throw new LevelConfigurationException($"levelCount is {levelCount}; there must be at least one level template");
        if (levelLoopFrom < 1 || levelLoopFrom > levelCount)
            throw new LevelConfigurationException(
                $"levelLoopFrom is {levelLoopFrom}; it must lie between 1 and levelCount ({levelCount}) for the levels to loop");
    }

    public void StartGame() => startEvent.Invoke();

    public void Success()
    {
        // The level goes up before any listener runs, so they already see the next level number.
        GameManager.instance!.LevelUp();
        endGameEvent.Invoke(true);
    }

    public void Fail() => endGameEvent.Invoke(false);
}
