namespace Splitrun.Engine.Audio;

/// <summary>Plays audio sources; the host supplies a real one, headless runs the silent one.</summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }

    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Volume, pitch or loop of a source changed while it may be playing.</summary>
    void Update(AudioSource source);

    bool IsPlaying(AudioSource source);
}

/// <summary>No sound device: every call is a safe no-op; playing state follows the clip's length in game time.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;
    public int PlayCount { get; private set; }

    public void Play(AudioSource source) => PlayCount++;

    public void Stop(AudioSource source) { }

    public void Update(AudioSource source) { }

    public bool IsPlaying(AudioSource source) => source.PlayingByClock;
}
