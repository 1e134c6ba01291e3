/*
 * Checks how SoundManager turns a table of Sound entries into AudioSource components, and how its
 * mute switch and its lookup by name act on them. Each test gives a table to Fixture, which loads
 * a one-scene world and returns the manager found in the static instance. The manager works on the
 * same Sound objects the test holds, so results are read back through each entry's source.
 * AllSound takes true for mute and false for sound.
 */
using BraskTemplate;
using Splitrun.Engine.Audio;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;

namespace Splitrun.Game.Tests.Frame;

public class SoundManagerTests
{
    /// <summary>
    /// The sample count is seconds times 100, matching the 100 passed last: 0.5 gives 50 zero
    /// samples and 2 gives 200.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new float[(int)(seconds * 100)], 100);

    /// <summary>A world holding only the data and sound managers, with the given table and stored switch.</summary>
    private static (World World, SoundManager Manager) Fixture(Sound[] table, int? storedSound = null)
    {
        var world = new World();
        // Written before the scene loads, so the managers find it when they start. With null the
        // key stays unset, and the sources then start at their entries' own volumes.
        if (storedSound is int v) world.Services.Settings.SetInt("sound", v);
        world.AddScene("s", w =>
        {
            w.CreateObject("DataManager").AddComponent<DataManager>();
            w.CreateObject("SoundManager").AddComponent<SoundManager>(m => m.sounds = table);
        });
        world.LoadScene(0);
        return (world, SoundManager.instance!);
    }

    [Fact]
    public void AnEmptyTableCreatesNoSource()
    {
        var (_, manager) = Fixture([]);
        manager.AllSound(true);
        Assert.Empty(manager.SceneObject.Components.OfType<AudioSource>());
    }

    [Fact]
    public void EachEntryGetsItsOwnSourceSetFromTheEntry()
    {
        var table = new[]
        {
            new Sound { name = "a", clip = Clip("a"), volume = 0.4f, pitch = 1.5f, loop = true },
            new Sound { name = "b", clip = Clip("b"), volume = 0.9f, pitch = 0.5f },
        };
        var (_, manager) = Fixture(table);

        var sources = manager.SceneObject.Components.OfType<AudioSource>().ToList();
        // One source per entry, in table order, and each is the very object stored in the entry.
        Assert.Equal([table[0].source!, table[1].source!], sources);
        Assert.Equal((0.4f, 1.5f, true), (sources[0].Volume, sources[0].Pitch, sources[0].Loop));
        Assert.Equal((0.9f, 0.5f, false), (sources[1].Volume, sources[1].Pitch, sources[1].Loop));
        // Neither entry sets playOnAwake, so creating the sources must not start them.
        Assert.All(sources, src => Assert.Equal(0, src.PlayCount));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void AStoredSwitchOtherThan1StartsEverySourceSilentEvenOneThatPlaysAtCreation(int stored)
    {
        // The entry volumes 0.3 and 0.8 must survive the silent start, because unmuting restores
        // them from the table.
        var table = new[]
        {
            new Sound { name = "loop", clip = Clip("loop"), volume = 0.3f, loop = true, playOnAwake = true },
            new Sound { name = "hit", clip = Clip("hit"), volume = 0.8f },
        };
        var (_, manager) = Fixture(table, stored);

        Assert.All(table, e => Assert.Equal(0f, e.source!.Volume));
        // Mute acts on volume and not on playback: the looping entry is started once, at volume 0.
        Assert.Equal(1, table[0].source!.PlayCount);
        Assert.Equal(0f, table[0].source!.LastPlayVolume);

        manager.AllSound(false);
        Assert.Equal(0.3f, table[0].source!.Volume);
        Assert.Equal(0.8f, table[1].source!.Volume);
    }

    [Fact]
    public void PlayStartsTheFirstEntryOfTheNameOnly()
    {
        var table = new[]
        {
            new Sound { name = "x", clip = Clip("x1") },
            new Sound { name = "x", clip = Clip("x2") },
        };
        var (_, manager) = Fixture(table);
        // Called twice to show that a repeat restarts the first match and does not move on to the
        // duplicate.
        manager.Play("x");
        manager.Play("x");
        Assert.Equal(2, table[0].source!.PlayCount);
        Assert.Equal(0, table[1].source!.PlayCount);
    }

    [Fact]
    public void AMutedSoundStartsSilentAndIsHeardWhenUnmutedWhileStillPlaying()
    {
        // Two seconds long, so the clip is still running after the half-second step below.
        var table = new[] { new Sound { name = "long", clip = Clip("long", 2f), volume = 0.7f } };
        var (world, manager) = Fixture(table);
        manager.AllSound(true);
        manager.Play("long");
        Assert.Equal(0f, table[0].source!.LastPlayVolume);

        world.Step(0.5f);
        manager.AllSound(false);
        Assert.True(table[0].source!.IsPlaying);
        Assert.Equal(0.7f, table[0].source!.Volume);
    }

    [Fact]
    public void ANameTheTableLacksPlaysNothingAndIsLoggedOnce()
    {
        var table = new[] { new Sound { name = "a", clip = Clip("a") } };
        var (world, manager) = Fixture(table);
        // Names are matched by case, so "A" does not find "a". The second call must add no further
        // log entry.
        manager.Play("A");
        manager.Play("A");
        Assert.Equal(0, table[0].source!.PlayCount);
        var log = (MemoryLog)world.Services.Log;
        Assert.Single(log.Entries, e => e.Message.Contains("\"A\""));
    }
}
