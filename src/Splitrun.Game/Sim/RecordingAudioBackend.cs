using Splitrun.Engine.Audio;
using Splitrun.Engine.Services;

namespace Splitrun.Game.Sim;

/// <summary>Passes every call to the real back end and reports each sound started to the play recorder.</summary>
public sealed class RecordingAudioBackend(IAudioBackend inner, PlayRecorder recorder) : IAudioBackend
{
    public bool IsAvailable => inner.IsAvailable;

    public void Play(AudioSource source)
    {
        recorder.Sound(source.Clip?.Name ?? source.SceneObject.Name, source.Volume);
        inner.Play(source);
    }

    public void Stop(AudioSource source) => inner.Stop(source);

    public void Update(AudioSource source) => inner.Update(source);

    public bool IsPlaying(AudioSource source) => inner.IsPlaying(source);
}
