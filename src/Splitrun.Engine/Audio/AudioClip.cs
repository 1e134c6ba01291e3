/*
 * Holds mono samples and derives their length in seconds: 22050 at rate 44100 give 0.5, a zero
 * rate 0.
 */
namespace Splitrun.Engine.Audio;

/// <summary>A mono clip of 32-bit float samples.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => SampleRate == 0 ? 0 : (float)Samples.Length / SampleRate;
}
