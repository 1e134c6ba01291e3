using Splitrun.Engine.Storage;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Sim;

/// <summary>What a host lends a run: the window its devices, sound, clock and pictures; the sim lends nothing and gets the quiet headless ones.</summary>
public sealed record RunHost
{
    /// <summary>The log, sound, vibration, clock, devices and off-screen drawing the run is lent.</summary>
    public HostServices Services { get; init; } = new();

    /// <summary>The folder of the F12 pictures; none for the working folder.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>The player's own save, used when the run names no settings file; null keeps the settings in memory.</summary>
    public string? SaveFile { get; init; }

    /// <summary>Opens a settings file as the host keeps it (the desktop's file store); a host without one takes no settings file.</summary>
    public Func<string, StoredSettings>? OpenSettings { get; init; }

    /// <summary>Keep what happens in play, for a report; the sim always does.</summary>
    public bool KeepEvents { get; init; } = true;

    /// <summary>Write down what the player does with the lent devices, as a script the sim replays.</summary>
    public bool Record { get; init; }

    /// <summary>Makes the levels above the last where the levels folder's manifest asks for generated ones.</summary>
    public Content.GeneratedLevels? GeneratedLevels { get; init; }
}
