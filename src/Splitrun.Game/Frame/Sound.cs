using Splitrun.Engine.Audio;

namespace BraskTemplate;

/// <summary>One entry of the sound table: a named clip with its own volume, pitch and flags.</summary>
public sealed class Sound
{
    public string name = "";
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;

    /// <summary>Created by <see cref="SoundManager.Construct"/>; not scene data.</summary>
    public AudioSource? source;
}
