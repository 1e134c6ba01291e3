using Splitrun.Engine.Audio;
using Splitrun.Engine.Input;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Services;
using Splitrun.Engine.Storage;

namespace Splitrun.Game.Sim;

/// <summary>What a host lends a run: the window its devices, sound, clock and pictures; the sim lends nothing and gets the quiet headless ones.</summary>
public sealed record RunHost
{
    public ILog? Log { get; init; }
    public IAudioBackend? Audio { get; init; }
    public IVibrator? Vibrator { get; init; }
    public IWallClock? Clock { get; init; }
    public IInputDevice? Input { get; init; }
    public IScreenshotRenderer? Screenshots { get; init; }

    /// <summary>The folder of the F12 pictures; none for the working folder.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>The player's own save, used when the run names no settings file; null keeps the settings in memory.</summary>
    public string? SaveFile { get; init; }

    /// <summary>Opens a settings file as the host keeps it (the desktop's file store); a host without one takes no settings file.</summary>
    public Func<string, StoredSettings>? OpenSettings { get; init; }

    /// <summary>Keep what happens in play, for a report; the sim always does.</summary>
    public bool KeepEvents { get; init; } = true;

    /// <summary>Write down what the player does with <see cref="Input"/>, as a script the sim replays.</summary>
    public bool Record { get; init; }

    /// <summary>Makes the levels above the last where the levels folder's manifest asks for generated ones.</summary>
    public Content.GeneratedLevels? GeneratedLevels { get; init; }
}
