using Raylib_cs;
using Splitrun.Engine.Audio;
using Splitrun.Desktop.Platform;

namespace Splitrun.Desktop.Devices;

/// <summary>
/// Plays the engine's audio sources through raylib: one sound per clip, an alias per source so sources of the
/// same clip play over each other, loops restarted by <see cref="Pump"/>. Without a sound device every call
/// falls back to the silent back end and the game runs on, silent.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly SilentAudioBackend silent = new();
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly Dictionary<AudioSource, Sound> aliases = new();
    private readonly List<AudioSource> looping = new();

    private readonly Task<bool> opening;

    private RaylibAudioBackend(Task<bool> opening) => this.opening = opening;

    /// <summary>Whether there is a sound device; the first to ask waits for it to be open.</summary>
    public bool IsAvailable => opening.GetAwaiter().GetResult();

    /// <summary>
    /// Starts opening the default sound device on a worker (a sound server can take a while to answer, and
    /// nothing needs it before the first sound); says so in one line when there is none.
    /// </summary>
    public static RaylibAudioBackend Open(Action<string> log, Action? opened = null) => new(Task.Run(() =>
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (new QuietNativeErrors()) Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) log("no sound device: the game runs silent");
        opened?.Invoke();
        return ready;
    }));

    public void Play(AudioSource source)
    {
        silent.Play(source);
        if (!IsAvailable || source.Clip is null || source.Clip.Samples.Length == 0) return;
        var sound = AliasOf(source);
        Apply(source, sound);
        Raylib.PlaySound(sound);
        if (source.Loop && !looping.Contains(source)) looping.Add(source);
    }

    public void Stop(AudioSource source)
    {
        silent.Stop(source);
        looping.Remove(source);
        if (IsAvailable && aliases.TryGetValue(source, out var sound)) Raylib.StopSound(sound);
    }

    public void Update(AudioSource source)
    {
        if (!IsAvailable || !aliases.TryGetValue(source, out var sound)) return;
        Apply(source, sound);
        if (!source.Loop) looping.Remove(source);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!IsAvailable) return silent.IsPlaying(source);
        if (looping.Contains(source)) return true;
        return aliases.TryGetValue(source, out var sound) && Raylib.IsSoundPlaying(sound);
    }

    /// <summary>Once a frame: restarts looping sources that reached their end, forgets destroyed ones.</summary>
    public void Pump()
    {
        if (!IsAvailable) return;
        for (int i = looping.Count - 1; i >= 0; i--)
        {
            var source = looping[i];
            if (source.IsRemoved || !source.IsLive)
            {
                looping.RemoveAt(i);
                continue;
            }

            if (aliases.TryGetValue(source, out var sound) && !Raylib.IsSoundPlaying(sound)) Raylib.PlaySound(sound);
        }
    }

    private Sound AliasOf(AudioSource source)
    {
        if (aliases.TryGetValue(source, out var alias)) return alias;
        var clip = source.Clip!;
        if (!sounds.TryGetValue(clip, out var sound))
        {
            fixed (float* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = samples,
                };
                // raylib copies the samples into its own buffer.
                sound = Raylib.LoadSoundFromWave(wave);
            }

            sounds[clip] = sound;
        }

        alias = Raylib.LoadSoundAlias(sound);
        aliases[source] = alias;
        return alias;
    }

    private static void Apply(AudioSource source, Sound sound)
    {
        Raylib.SetSoundVolume(sound, source.Volume);
        Raylib.SetSoundPitch(sound, source.Pitch);
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        foreach (var alias in aliases.Values) Raylib.UnloadSoundAlias(alias);
        foreach (var sound in sounds.Values) Raylib.UnloadSound(sound);
        aliases.Clear();
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
