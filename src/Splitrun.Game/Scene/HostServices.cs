using Splitrun.Engine.Audio;
using Splitrun.Engine.Input;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Services;

namespace Splitrun.Game.Scene;

/// <summary>What a host lends a game: its log, sound, vibration, clock, devices and off-screen drawing. What it leaves out gets a quiet headless one.</summary>
public sealed record HostServices
{
    public ILog? Log { get; init; }
    public IAudioBackend? Audio { get; init; }
    public IVibrator? Vibrator { get; init; }
    public IWallClock? Clock { get; init; }

    /// <summary>The host's devices and off-screen drawing; headless runs have neither.</summary>
    public IInputDevice? Input { get; init; }
    public IScreenshotRenderer? Screenshots { get; init; }
}
