using Splitrun.Engine.Audio;
using Splitrun.Engine.Input;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Storage;

namespace Splitrun.Engine.Services;

/// <summary>The platform facilities the engine hands to the game; a headless run gets quiet defaults.</summary>
public sealed class EngineServices
{
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;
    public ILog Log { get; init; } = new MemoryLog();
    public GameRandom Random { get; init; } = new(1);
    public StoredSettings Settings { get; init; } = StoredSettings.InMemory();
    public IAnalytics Analytics { get; init; } = new LocalAnalytics();
    public IVibrator Vibrator { get; init; } = new RecordingVibrator();
    public IAudioBackend Audio { get; init; } = new SilentAudioBackend();
    public IWallClock Clock { get; init; } = new FixedClock(new TimeOnly(12, 0, 0));

    /// <summary>The player's mouse, keys and gamepad; none headless.</summary>
    public IInputDevice Input { get; init; } = NoInputDevice.Instance;

    /// <summary>The host's off-screen drawing, for screenshots; none headless.</summary>
    public IScreenshotRenderer? Screenshots { get; init; }

    /// <summary>Where the game reports what happens in play, when a tool or test is listening; none otherwise.</summary>
    public PlayRecorder? Recorder { get; init; }

    /// <summary>
    /// Someone sees the picture. A tool playing only for how a run ends says no, and the world leaves out the
    /// steps of the components marked <see cref="Scene.PictureOnlyAttribute"/>.
    /// </summary>
    public bool Watched { get; init; } = true;
}

public enum RuntimePlatform
{
    Desktop,
    Android,
    Ios,
}
