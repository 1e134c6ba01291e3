/*
 * Keeps one clip's playback settings and leaves the sound itself to the world's audio backend.
 * Setters store the new value before calling Update, so the backend can read it from the source.
 * Play also records the game time, from which PlayingByClock can answer without a sound device.
 */
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Audio;

/// <summary>Plays one clip with its own volume, pitch and loop flag.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private double startedAt = double.NegativeInfinity;

    public AudioClip? Clip { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); Backend.Update(this); }
    }

    public float Pitch
    {
        get => pitch;
        set { pitch = value; Backend.Update(this); }
    }

    public bool Loop
    {
        get => loop;
        set { loop = value; Backend.Update(this); }
    }

    /// <summary>How many times <see cref="Play"/> was called, for tools and tests.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The volume the source had when it was last started.</summary>
    public float LastPlayVolume { get; private set; }

    public bool IsPlaying => Backend.IsPlaying(this);

    /// <summary>
    /// A 2 second clip at pitch 2 counts as playing for 1 second; the 0.1 floor prevents division
    /// by zero. A start of negative infinity means never started or stopped, and reads as not
    /// playing, looped or not.
    /// </summary>
    internal bool PlayingByClock =>
        Clip is not null && (loop ? startedAt > double.NegativeInfinity : World.Time - startedAt < Clip.Length / Math.Max(0.1f, pitch));

    private IAudioBackend Backend => World.Services.Audio;

    public void Play()
    {
        PlayCount++;
        LastPlayVolume = volume;
        startedAt = World.Time;
        Backend.Play(this);
    }

    public void Stop()
    {
        startedAt = double.NegativeInfinity;
        Backend.Stop(this);
    }

    protected internal override void OnCreate()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDestroy() => Backend.Stop(this);
}
