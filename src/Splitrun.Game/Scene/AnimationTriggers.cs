namespace Splitrun.Game.Scene;

/// <summary>The stickmen's animation states, each entered by the trigger of the same name.</summary>
public static class AnimationTriggers
{
    /// <summary>The state a figure stands in before any trigger.</summary>
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const string Fly = "Fly";
    public const string RunTwo = "RunTwo";
    public const string Win = "Win";
    public const string Dead = "Dead";
    public const string Water = "Water";
}
