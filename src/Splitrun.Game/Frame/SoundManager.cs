using Splitrun.Engine.Audio;
using Splitrun.Engine.Scene;

namespace BraskTemplate;

/// <summary>
/// The game's table of named sounds, one audio source each on the manager's object; lives across scene
/// loads, so the sources (and a muted switch) outlive every reload.
/// </summary>
public sealed class SoundManager : Component
{
    public static SoundManager? instance;

    public Sound[] sounds = [];

    private readonly HashSet<string> unknownWarned = new(StringComparer.Ordinal);

    protected override void OnCreate()
    {
        if (!Singleton.TryRegister(ref instance, this, longLived: true)) return;
        Construct();
    }

    public void Construct()
    {
        bool mute = !DataManager.instance!.sound;
        foreach (var s in sounds)
        {
            // Set up before the source's own creation step, which starts a play-on-creation sound: with the
            // switch off that sound must start silent, not be muted a moment later.
            s.source = SceneObject.AddComponent<AudioSource>(source =>
            {
                source.Clip = s.clip;
                source.Volume = s.volume;
                source.Pitch = s.pitch;
                source.Loop = s.loop;
                source.PlayOnAwake = s.playOnAwake;
                if (mute) source.Volume = 0f;
            });
        }

        AllSound(mute);
    }

    /// <summary>Starts the first entry of that name; a name the table lacks plays nothing and is logged once.</summary>
    public void Play(string name)
    {
        foreach (var s in sounds)
        {
            if (s.name != name) continue;
            s.source!.Play();
            return;
        }

        // A typo in a caller should be found, not heard as silence forever.
        if (unknownWarned.Add(name)) World.Services.Log.Warning($"no sound named \"{name}\" in the sound table");
    }

    public void AllSound(bool mute)
    {
        foreach (var s in sounds) s.source!.Volume = mute ? 0f : s.volume;
    }

    /// <summary>The entry of that name, or none; for tools and tests.</summary>
    public Sound? Find(string name) => Array.Find(sounds, s => s.name == name);
}
