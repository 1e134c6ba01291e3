using Splitrun.Engine.Services;
using Splitrun.Engine.Storage;

using Splitrun.Game.Levels;

namespace Splitrun.Game.Scene;

/// <summary>What a host chooses for a game session; everything left out gets a quiet headless default.</summary>
public sealed record GameOptions
{
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;

    /// <summary>The store the run reads and writes: the player's file as the host keeps it, or a replay's, filled with what it starts from; null keeps the settings in memory.</summary>
    public StoredSettings? Settings { get; init; }

    /// <summary>The folder of the level files; null means the levels folder next to the executable.</summary>
    public string? LevelsDirectory { get; init; }

    /// <summary>
    /// A level already read, played as the only level (template 1) instead of the folder's files: for tools
    /// that play one level many times, or a level file of any name.
    /// </summary>
    public LevelDefinition? Level { get; init; }

    /// <summary>
    /// Makes the levels above the last when the folder's manifest asks for generated ones; without it such a
    /// folder loops as the manifest's <c>loopFrom</c> says.
    /// </summary>
    public Content.GeneratedLevels? GeneratedLevels { get; init; }

    public int Seed { get; init; } = 1;
    public MainSceneValues Scene { get; init; } = new();

    /// <summary>What the host lends the game: its log, sound, vibration, clock, devices and off-screen drawing.</summary>
    public HostServices Host { get; init; } = new();

    public IAnalytics? Analytics { get; init; }

    /// <summary>
    /// Someone sees the picture. Tools that play a run only for how it ends (the solver's tries, the rater's
    /// players) say no: the steps that only pose what is drawn are left out, and play goes as it goes on screen.
    /// </summary>
    public bool Watched { get; init; } = true;

    /// <summary>Set to record what happens in play (start, ends, haptics, sounds, and what the game reports).</summary>
    public PlayRecorder? Recorder { get; init; }
}
