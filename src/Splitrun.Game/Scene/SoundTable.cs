/*
 * Synthesises the game's sounds as mono sample arrays and wraps them, with playback settings, in
 * the array that Build returns. A generator allocates a Buffer, walks it sample by sample, turns
 * the index into seconds with Time, and multiplies a source (oscillator or filtered noise) by an
 * envelope. Finish then normalises the result in place. Osc, Noise, LowPass and Band carry state
 * from one sample to the next, so a generator creates its own and must call them in sample order.
 * Music instead computes its tones directly from the time within a slot.
 */
using BraskTemplate;
using Splitrun.Engine.Audio;

namespace Splitrun.Game.Scene;

/// <summary>
/// The game's sound table, synthesised at start-up: short tones, sweeps and filtered noise, so the game
/// needs no sound files. Every clip is deterministic (its noise has a fixed seed).
/// </summary>
public static class SoundTable
{
    /// <summary>
    /// Buffer, Time, the oscillator step, the filter coefficient and the clip's playback rate all
    /// use this value, so pitch and duration stay right if it changes.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// Runs all the generators again on each call and returns fresh arrays, so the cost is paid per
    /// call.
    /// </summary>
    public static Sound[] Build() =>
    [
        Entry(SoundNames.Swipe, Swipe(), 0.35f),
        Entry(SoundNames.Split, Split(), 0.5f),
        Entry(SoundNames.Merge, Merge(), 0.55f),
        Entry(SoundNames.PickUp, PickUp(), 0.45f),
        Entry(SoundNames.Hit, Hit(), 0.7f),
        Entry(SoundNames.TunnelBreak, TunnelBreak(), 0.6f),
        Entry(SoundNames.Splash, Splash(), 0.5f),
        Entry(SoundNames.Fan, Fan(), 0.4f),
        Entry(SoundNames.Win, Win(), 0.6f),
        Entry(SoundNames.Lose, Lose(), 0.55f),
        Entry(SoundNames.Button, Button(), 0.5f),
        Entry(SoundNames.Music, Music(), 0.22f, loop: true, playOnAwake: true),
    ];

    /// <summary>
    /// Finish brings the clips to the same peak, so volume here is what sets their loudness against
    /// each other.
    /// </summary>
    private static Sound Entry(string name, float[] samples, float volume, bool loop = false, bool playOnAwake = false) => new()
    {
        name = name,
        clip = new AudioClip(name, samples, SampleRate),
        volume = volume,
        pitch = 1f,
        loop = loop,
        playOnAwake = playOnAwake,
    };

    private static float[] Button()
    {
        var s = Buffer(0.07f);
        var osc = new Osc();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            // The pitch falls from 1300 to 900 Hz over the clip, while the 18 ms decay makes it a
            // short tick.
            s[i] = osc.Sine(Lerp(1300, 900, t / 0.07f)) * Decay(t, 0.002f, 0.018f);
        }

        return Finish(s);
    }

    private static float[] Swipe()
    {
        const float d = 0.22f;
        var s = Buffer(d);
        var noise = new Noise(11);
        var band = new Band();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float x = noise.Next();
            // The half sine is zero at both ends and fullest in the middle, so the noise swells
            // and fades as the band climbs from 700 to 3600 Hz.
            s[i] = band.Filter(x, Lerp(700, 3600, t / d), 0.5f) * MathF.Sin(MathF.PI * t / d);
        }

        return Finish(s);
    }

    private static float[] Split()
    {
        var s = Buffer(0.22f);
        var osc = new Osc();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            // Two rising pops: one becomes many.
            float a = t < 0.1f ? Blip(t, 0.1f) : 0f;
            // The second pop starts as the first reaches zero, and 0.1 s plus 0.12 s fills the
            // 0.22 s buffer exactly; change these lengths together.
            float b = t >= 0.1f ? Blip(t - 0.1f, 0.12f) : 0f;
            // Both glides rise by a factor of 1.5, and the second starts at the 780 Hz where the
            // first ended.
            float f = t < 0.1f ? Lerp(520, 780, t / 0.1f) : Lerp(780, 1170, (t - 0.1f) / 0.12f);
            s[i] = osc.Soft(f) * (a + b);
        }

        return Finish(s);
    }

    private static float[] Merge()
    {
        const float d = 0.28f;
        var s = Buffer(d);
        var osc = new Osc();
        var sub = new Osc();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            // The square root makes the pitch drop early: at a quarter of the length it is already
            // halfway down, at 480 Hz.
            float f = Lerp(700, 260, MathF.Sqrt(t / d));
            // The second oscillator follows one octave below at 0.6 strength to give the falling
            // tone body.
            s[i] = (osc.Soft(f) + 0.6f * sub.Sine(f * 0.5f)) * Decay(t, 0.01f, 0.09f);
        }

        return Finish(s);
    }

    private static float[] PickUp()
    {
        var s = Buffer(0.16f);
        var osc = new Osc();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float f = t < 0.055f ? 988f : 1319f;
            // The first note is released to zero at 55 ms, so the jump in pitch happens in
            // silence; the second then rings out.
            float env = t < 0.055f ? Blip(t, 0.055f) : Decay(t - 0.055f, 0.003f, 0.04f);
            s[i] = osc.Soft(f) * env;
        }

        return Finish(s);
    }

    private static float[] Hit()
    {
        const float d = 0.25f;
        var s = Buffer(d);
        var osc = new Osc();
        var noise = new Noise(23);
        var low = new LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float thump = osc.Sine(Lerp(170, 55, t / d)) * Decay(t, 0.003f, 0.07f);
            // Noise dulled by the filter and gone within a few hundredths of a second gives the
            // impact its edge, over the longer thump.
            float crack = low.Filter(noise.Next(), 2200) * Decay(t, 0.001f, 0.025f);
            s[i] = thump + 0.8f * crack;
        }

        return Finish(s);
    }

    private static float[] TunnelBreak()
    {
        const float d = 0.65f;
        var s = Buffer(d);
        var noise = new Noise(37);
        var low = new LowPass();
        var rumble = new Osc();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float cutoff = Lerp(6000, 500, MathF.Sqrt(t / d));
            float crash = low.Filter(noise.Next(), cutoff) * Decay(t, 0.002f, 0.16f);
            // Falling pieces: a few late crackles.
            float crackle = 0;
            foreach (float at in Crackles)
            {
                // Bursts add up where their tails overlap, and one contributes nothing before its
                // own start time.
                if (t >= at) crackle += Decay(t - at, 0.001f, 0.02f);
            }

            // This draws a second noise value per sample even while crackle is zero, so adding or
            // removing a draw changes the whole crash as well.
            s[i] = crash + 0.5f * rumble.Sine(Lerp(90, 50, t / d)) * Decay(t, 0.01f, 0.2f) + 0.4f * crackle * noise.Next();
        }

        return Finish(s);
    }

    /// <summary>
    /// Start times in seconds; they must lie below TunnelBreak's 0.65 s length to be heard.
    /// </summary>
    private static readonly float[] Crackles = [0.18f, 0.27f, 0.33f, 0.46f];

    private static float[] Splash()
    {
        const float d = 0.5f;
        var s = Buffer(d);
        var noise = new Noise(41);
        var low = new LowPass();
        var bubble = new Osc();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            // The filter opens quickly for the impact, 600 to 4000 Hz in 60 ms, then closes to 700
            // Hz over the remaining 0.44 s.
            float cutoff = t < 0.06f ? Lerp(600, 4000, t / 0.06f) : Lerp(4000, 700, (t - 0.06f) / (d - 0.06f));
            float body = low.Filter(noise.Next(), cutoff) * Decay(t, 0.008f, 0.12f);
            // Bubbles: a warbling tone that fades in after the hit.
            float warble = bubble.Sine(600 + 250 * MathF.Sin(2 * MathF.PI * 17 * t)) * Decay(t - 0.05f, 0.05f, 0.12f) * (t > 0.05f ? 1 : 0);
            s[i] = body + 0.25f * warble;
        }

        return Finish(s);
    }

    private static float[] Fan()
    {
        const float d = 0.85f;
        var s = Buffer(d);
        var noise = new Noise(53);
        var band = new Band();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float u = t / d;
            // Swings the level between 0.5 and 1, 22 times a second, like passing blades.
            float flutter = 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * 22 * t);
            s[i] = band.Filter(noise.Next(), Lerp(350, 2400, u), 0.6f) * MathF.Sin(MathF.PI * u) * flutter;
        }

        return Finish(s);
    }

    private static float[] Win()
    {
        // C5 E5 G5 C6, the last one held.
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        const float step = 0.11f;
        var s = Buffer(0.95f);
        var osc = new Osc();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            // The cap keeps the last note sounding past its step: at 0.95 s the division gives 8,
            // but n stays 3, whose note began at 0.33 s.
            int n = Math.Min(notes.Length - 1, (int)(t / step));
            float local = t - n * step;
            float env = n < notes.Length - 1 ? Blip(local, step) : Decay(local, 0.005f, 0.3f);
            s[i] = osc.Bright(notes[n]) * env;
        }

        return Finish(s);
    }

    private static float[] Lose()
    {
        // G4 F#4 F4, then E4 held with a sinking wobble.
        float[] notes = [392f, 369.99f, 349.23f, 329.63f];
        const float step = 0.2f;
        var s = Buffer(1.0f);
        var osc = new Osc();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            int n = Math.Min(notes.Length - 1, (int)(t / step));
            float local = t - n * step;
            float f = notes[n];
            float env;
            if (n < notes.Length - 1) env = Blip(local, step);
            else
            {
                // Over the note's 0.4 s the pitch sinks by 1.2 percent, with a 6 Hz wobble of 1.2
                // percent either way on top.
                f *= 1 - 0.03f * local + 0.012f * MathF.Sin(2 * MathF.PI * 6 * local);
                env = Decay(local, 0.01f, 0.22f);
            }

            s[i] = osc.Soft(f) * env;
        }

        return Finish(s);
    }

    /// <summary>An 8 s loop of four chords, arpeggiated softly over a bass; every note ends inside its slot, so it loops cleanly.</summary>
    private static float[] Music()
    {
        // C, A minor, F, G: root of the bass, then the arpeggio's notes.
        float[][] chords =
        [
            [130.81f, 261.63f, 329.63f, 392.00f, 523.25f],
            [110.00f, 220.00f, 261.63f, 329.63f, 440.00f],
            [87.31f, 174.61f, 220.00f, 261.63f, 349.23f],
            [98.00f, 196.00f, 246.94f, 293.66f, 392.00f],
        ];
        // Indices into a chord row, one per eighth; they start at 1 because index 0 is the bass
        // root.
        int[] pattern = [1, 2, 3, 4, 3, 2, 3, 4];
        const float bar = 2f;
        const float eighth = bar / 8;
        var s = Buffer(bar * chords.Length);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            int c = Math.Min(chords.Length - 1, (int)(t / bar));
            float inBar = t - c * bar;
            // Example: t = 3.1 s gives chord 1, 1.1 s into the bar, slot 4 and 0.1 s into that
            // slot; pattern[4] is 3, so the note is 329.63 Hz.
            int slot = Math.Min(7, (int)(inBar / eighth));
            float inSlot = inBar - slot * eighth;
            float note = chords[c][pattern[slot]];
            float arp = Sine(note, inSlot) * Decay(inSlot, 0.01f, 0.08f) * Tail(inSlot, eighth);
            float beat = bar / 2;
            // The bass is struck twice a bar, restarting at each half.
            float inBeat = inBar % beat;
            float bass = Sine(chords[c][0], inBeat) * Decay(inBeat, 0.02f, 0.35f) * Tail(inBeat, beat);
            s[i] = 0.55f * arp + 0.7f * bass;
        }

        // Notes already start and end at zero, so an edge fade would only dent the loop point.
        return Finish(s, fadeEdges: false);
    }

    /// <summary>
    /// Holds no phase, so it suits only a fixed pitch; sweeping f here would bend the tone wrongly,
    /// which is why sweeps use Osc.
    /// </summary>
    private static float Sine(float f, float t) => MathF.Sin(2 * MathF.PI * f * t);

    /// <summary>Brings a note to silence over the last 20 ms of its slot.</summary>
    private static float Tail(float t, float slot) => Math.Clamp((slot - t) / 0.02f, 0f, 1f);

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static float Time(int i) => (float)i / SampleRate;

    /// <summary>
    /// Clamping t keeps a sweep at its end value instead of running past it.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>A quick attack, then an exponential fall with time constant <paramref name="tau"/>.</summary>
    private static float Decay(float t, float attack, float tau)
    {
        // Zero before the start lets callers pass t minus an onset for a delayed sound.
        if (t < 0) return 0;
        // Example: attack 0.002 and tau 0.018 give 1 at 2 ms and about 0.37 at 20 ms.
        return t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>A short note filling <paramref name="length"/>: fast attack, smooth release to zero at its end.</summary>
    private static float Blip(float t, float length)
    {
        if (t < 0 || t >= length) return 0;
        float attack = MathF.Min(0.004f, length * 0.2f);
        // The squared release falls quickly at first: for length 0.1 the attack is 4 ms, and at 52
        // ms the level is 0.25.
        return t < attack ? t / attack : MathF.Pow(1 - (t - attack) / (length - attack), 2);
    }

    /// <summary>Scales the peak to 0.9 and, for one-shots, fades the first and last milliseconds to avoid clicks.</summary>
    private static float[] Finish(float[] s, bool fadeEdges = true)
    {
        float peak = 0;
        foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
        // A silent buffer gets factor 0, avoiding a division by zero.
        float k = peak > 0 ? 0.9f / peak : 0;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        if (fadeEdges)
        {
            // About 5 ms, or 110 samples, capped at half the buffer so that the two fades never
            // overlap.
            int n = Math.Min(s.Length / 2, SampleRate / 200);
            for (int i = 0; i < n; i++)
            {
                // Gain is 0 at i = 0, so the first and last samples become exactly zero.
                float g = (float)i / n;
                s[i] *= g;
                s[^(i + 1)] *= g;
            }
        }

        return s;
    }

    /// <summary>An oscillator that keeps its phase, so a frequency sweep stays smooth.</summary>
    private sealed class Osc
    {
        /// <summary>
        /// Measured in cycles, not radians, and kept from 0 up to 1.
        /// </summary>
        private double phase;

        private float Advance(float f)
        {
            float p = (float)phase;
            phase += f / SampleRate;
            // Dropping whole cycles keeps precision on long sounds and is inaudible, since the
            // harmonics used are whole multiples. At 441 Hz the phase grows by 0.02 per sample.
            phase -= Math.Floor(phase);
            return p;
        }

        public float Sine(float f) => MathF.Sin(2 * MathF.PI * Advance(f));

        /// <summary>A sine with a little third harmonic: rounder than a square, warmer than a sine.</summary>
        public float Soft(float f)
        {
            float a = 2 * MathF.PI * Advance(f);
            return MathF.Sin(a) + 0.25f * MathF.Sin(3 * a);
        }

        public float Bright(float f)
        {
            float a = 2 * MathF.PI * Advance(f);
            return MathF.Sin(a) + 0.4f * MathF.Sin(2 * a) + 0.2f * MathF.Sin(3 * a);
        }
    }

    private sealed class Noise(uint seed)
    {
        /// <summary>
        /// The final "| 1" guarantees a nonzero state; from zero, the shifts and xors below would
        /// return zero forever.
        /// </summary>
        private uint state = seed * 2654435761u | 1;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // Maps the full uint range onto -1 to 1.
            return state / (float)uint.MaxValue * 2 - 1;
        }
    }

    private sealed class LowPass
    {
        private float y;

        public float Filter(float x, float cutoff)
        {
            // The share of the gap to the input that is closed per sample: about 0.47 for a 2200
            // Hz cutoff, nearer 1 for higher ones. Recomputing it per call allows a moving cutoff.
            float a = 1 - MathF.Exp(-2 * MathF.PI * cutoff / SampleRate);
            y += a * (x - y);
            return y;
        }
    }

    /// <summary>A band around <c>centre</c>: a low-pass minus a lower low-pass.</summary>
    private sealed class Band
    {
        /// <summary>
        /// The two filters need separate state, as both receive the same input at different
        /// cutoffs. A centre of 1000 with width 0.5 keeps roughly 500 to 1500 Hz.
        /// </summary>
        private readonly LowPass high = new();
        private readonly LowPass low = new();

        public float Filter(float x, float centre, float width) => high.Filter(x, centre * (1 + width)) - low.Filter(x, centre * (1 - width));
    }
}
