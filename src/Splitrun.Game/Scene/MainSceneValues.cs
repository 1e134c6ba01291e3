namespace Splitrun.Game.Scene;

/// <summary>The values the main scene sets on its components; the defaults are the game's own choice.</summary>
public sealed record MainSceneValues
{
    /// <summary><c>GameManager.level</c> as the scene sets it; -1 lets the stored level decide.</summary>
    public int Level { get; init; } = -1;

    /// <summary>One level template per file levels/level-1.json .. level-10.json.</summary>
    public int LevelCount { get; init; } = 10;

    public int LevelLoopFrom { get; init; } = 3;
}
