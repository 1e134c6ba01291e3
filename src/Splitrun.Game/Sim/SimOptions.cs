using Splitrun.Engine.Services;

namespace Splitrun.Game.Sim;

/// <summary>
/// A run of the game, in the window or headless: which level, what the player does, how long to step. What is
/// left null here the script may name (<see cref="InputScript.Start"/>), else the game's default holds.
/// </summary>
public sealed record SimOptions
{
    /// <summary>The game's fixed step, 1/60 s: the sim's default, the window's step for runs that must come out the same, and the solver's.</summary>
    public const float FrameTime = 1 / 60f;

    /// <summary>The frame times <c>sim --dt</c> takes: 1,000 to 10 frames a second.</summary>
    public const float MinFrameTime = 0.001f, MaxFrameTime = 0.1f;

    public const double DefaultMaxTime = 120;
    public const int DefaultSeed = 1;

    /// <summary><c>GameManager.level</c> as the scene sets it; null lets the script, else the stored level, decide.</summary>
    public int? Level { get; init; }

    public InputScript Script { get; init; } = InputScript.Empty;
    public float Dt { get; init; } = FrameTime;

    /// <summary>Where the run stops; null stops where the script says, else after <see cref="DefaultMaxTime"/>.</summary>
    public double? MaxTime { get; init; }

    public int? Seed { get; init; }

    /// <summary>The stored-settings file; null keeps a store in memory, filled with what the script names.</summary>
    public string? SettingsFile { get; init; }

    public string? LevelsDirectory { get; init; }
    public RuntimePlatform? Platform { get; init; }

    /// <summary>How long the run goes on after an end-game event once no scripted action is left.</summary>
    public double EndLinger { get; init; } = 2;

    public int? StartLevel => Level ?? Script.Start.Level;
    public int StartSeed => Seed ?? Script.Start.Seed ?? DefaultSeed;
    public RuntimePlatform StartPlatform => Platform ?? Script.Start.Platform ?? RuntimePlatform.Desktop;
    public double StopTime => MaxTime ?? Script.StopAt ?? DefaultMaxTime;
}
