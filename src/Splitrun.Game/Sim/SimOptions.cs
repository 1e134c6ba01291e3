using Splitrun.Engine.Services;

namespace Splitrun.Game.Sim;

/// <summary>A headless run: which level, what the player does, and how long to step.</summary>
public sealed record SimOptions
{
    /// <summary>The game's fixed step, 1/60 s: the sim's default, the window's step for runs that must come out the same, and the solver's.</summary>
    public const float FrameTime = 1 / 60f;

    /// <summary>The frame times <c>sim --dt</c> takes: 1,000 to 10 frames a second.</summary>
    public const float MinFrameTime = 0.001f, MaxFrameTime = 0.1f;

    /// <summary><c>GameManager.level</c> as the scene sets it; null lets the stored level decide.</summary>
    public int? Level { get; init; }

    public InputScript Script { get; init; } = InputScript.Empty;
    public float Dt { get; init; } = FrameTime;
    public double MaxTime { get; init; } = 120;
    public int Seed { get; init; } = 1;
    public string? SettingsFile { get; init; }
    public string? LevelsDirectory { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;

    /// <summary>How long the run goes on after an end-game event once no scripted action is left.</summary>
    public double EndLinger { get; init; } = 2;
}
