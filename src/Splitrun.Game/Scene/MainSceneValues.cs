namespace Splitrun.Game.Scene;

/// <summary>The values the main scene sets on its components; the defaults are the game's own choice.</summary>
public sealed record MainSceneValues
{
    /// <summary><c>GameManager.level</c> as the scene sets it; -1 lets the stored level decide.</summary>
    public int Level { get; init; } = -1;

    /// <summary>How many level templates there are; null lets the levels folder decide (see <see cref="Levels.LevelLoop"/>).</summary>
    public int? LevelCount { get; init; }

    /// <summary>The level play loops back to after the last; null lets the levels folder decide.</summary>
    public int? LevelLoopFrom { get; init; }

    /// <summary>Above the last level, generated levels instead of the loop.</summary>
    public bool GeneratedAfterLast { get; init; }

    /// <summary>The folder the F12 screenshot goes to (<c>ScreenShotHandler.path</c>); none for the working folder.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>Makes the sound table; null synthesises the game's own (<see cref="SoundTable.Build"/>).</summary>
    public Func<BraskTemplate.Sound[]>? Sounds { get; init; }

    /// <summary>
    /// The view keeps the whole crowd in the picture (<see cref="CrowdFraming"/>). Tools that play a level
    /// only for how it ends (the solver's tries, the rater's players) leave it out: nothing in play depends on
    /// where the view stands, and fitting the crowd every frame costs them an eighth of their time.
    /// </summary>
    public bool FrameCrowd { get; init; } = true;
}
