/*
 * These tests build the synthesized sound table once and check the samples it holds. Reflection
 * over SoundNames supplies the theory's cases, so a public static field added there is tested
 * without touching this class. A second build is compared with the shared one to show that
 * synthesis gives the same samples again.
 */
using System.Reflection;
using BraskTemplate;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Scene;

public class SoundTableTests
{
    private static readonly Sound[] Table = SoundTable.Build();

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        // The cast needs the public static fields of SoundNames to be strings: a null value would
        // pass through here, and another type would throw while the cases are gathered.
        foreach (var f in typeof(SoundNames).GetFields(BindingFlags.Public | BindingFlags.Static)) data.Add((string)f.GetValue(null)!);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryNamedSoundIsAShortCleanClipAtAModerateVolume(string name)
    {
        // Single fails on a missing name and also on a duplicate one.
        var entry = Assert.Single(Table, s => s.name == name);
        var clip = entry.clip!;
        Assert.Equal(name, clip.Name);
        Assert.InRange(entry.volume, 0.1f, 0.8f);
        Assert.All(clip.Samples, v => Assert.InRange(v, -1f, 1f));
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, 0.95f);
        if (entry.loop)
        {
            // A loop must join without a click: it starts and ends near silence.
            Assert.InRange(MathF.Abs(clip.Samples[0]), 0f, 0.02f);
            Assert.InRange(MathF.Abs(clip.Samples[^1]), 0f, 0.02f);
        }
        else
        {
            Assert.InRange(clip.Length, 0.05f, 1.1f);
            Assert.InRange(MathF.Abs(clip.Samples[^1]), 0f, 0.01f);
        }
    }

    [Fact]
    public void SynthesisIsDeterministic()
    {
        var again = SoundTable.Build();
        Assert.All(Table.Zip(again), p => Assert.Equal(p.First.clip!.Samples, p.Second.clip!.Samples));
    }

    [Fact]
    public void OnlyTheMusicLoopsAndPlaysByItself()
    {
        Assert.Equal([SoundNames.Music], Table.Where(s => s.loop).Select(s => s.name));
        Assert.Equal([SoundNames.Music], Table.Where(s => s.playOnAwake).Select(s => s.name));
    }
}
