using Splitrun.Engine.Services;
using Splitrun.Engine.Storage;

namespace Splitrun.Game.Sim;

/// <summary>A headless run: which level, what the player does, and how long to step.</summary>
public sealed record SimOptions
{
    /// <summary><c>GameManager.level</c> as the scene sets it; null lets the stored level decide.</summary>
    public int? Level { get; init; }

    public InputScript Script { get; init; } = InputScript.Empty;
    public float Dt { get; init; } = 1 / 60f;
    public double MaxTime { get; init; } = 120;
    public int Seed { get; init; } = 1;

    /// <summary>The store the run reads and writes; null gives it a fresh one in memory.</summary>
    public StoredSettings? Settings { get; init; }

    public string? LevelsDirectory { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;

    /// <summary>How long the run goes on after an end-game event once no scripted action is left.</summary>
    public double EndLinger { get; init; } = 2;
}
