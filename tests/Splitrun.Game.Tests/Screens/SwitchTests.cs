/*
 * Tests the sound and vibration switches of the settings menu: what they store, which pictures
 * they show, and what they silence. Settings go into a KeptSettings object that the test holds
 * outside the scenario, so it can be read after a press or handed to a second scenario that plays
 * the part of a program restart. Muting is checked on the volumes of the sound sources and on the
 * recorded sound events, haptics on the vibrator's recorded requests. The managers are reached
 * through static instances, so they are read after the scenario they belong to has started.
 */
using BraskTemplate;
using Splitrun.Engine.Services;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Tests.Screens;

public sealed class SwitchTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees the settings of
    /// another.
    /// </summary>
    private readonly KeptSettings kept = new();

    /// <summary>
    /// The options cannot be pressed while the menu is closed, and half a second outlasts the
    /// opening. The button toggles, so calling this with the menu open would close it.
    /// </summary>
    private static void OpenMenu(Scenario s)
    {
        s.Press(ScreenButton.Settings);
        s.Step(0.5);
    }

    private static void AssertAllSounds(Scenario s, bool on)
    {
        var sounds = SoundManager.instance!.sounds;
        // Without this an empty list would pass the loop unchecked.
        Assert.NotEmpty(sounds);
        foreach (var entry in sounds) Assert.Equal(on ? entry.volume : 0f, entry.source!.Volume);
    }

    /// <summary>What is kept now, read as a new program run would.</summary>
    private int OnDisk(string key) => kept.Get(key);

    [Fact]
    public void SoundOffIsStoredAtOnceSilencesEverySoundAndOnAgainRestoresEachOwnVolume()
    {
        using var s = Scenario.Started(Scenario.TutorialDone, kept);
        OpenMenu(s);
        AssertAllSounds(s, on: true);

        s.Press(ScreenButton.Sound);
        // No frame has run since the press, so the value must be written by the press itself and
        // not at some later save.
        Assert.Equal(0, OnDisk("sound"));
        Assert.False(DataManager.instance!.sound);
        Assert.Equal(SpriteNames.SoundOff, s.SettingsPanel.soundImg.Sprite!.Name);
        AssertAllSounds(s, on: false);
        // The music keeps running silently.
        Assert.True(SoundManager.instance!.Find(SoundNames.Music)!.source!.IsPlaying);

        s.Press(ScreenButton.Sound);
        Assert.Equal(1, OnDisk("sound"));
        Assert.Equal(SpriteNames.SoundOn, s.SettingsPanel.soundImg.Sprite!.Name);
        AssertAllSounds(s, on: true);
        // Makes the restore check above meaningful: if the sounds shared one volume, setting them
        // all to a common value would pass too.
        Assert.True(SoundManager.instance.sounds.Select(e => e.volume).Distinct().Count() > 3, "the sounds have volumes of their own");
    }

    [Fact]
    public void SoundOffStaysOffAcrossAReloadTheSourcesOutliveIt()
    {
        using var s = Scenario.Started(Scenario.TutorialDone, kept);
        OpenMenu(s);
        s.Press(ScreenButton.Sound);
        // Manager and sources are remembered before the restart, so that they can be compared by
        // identity with those found after it.
        var manager = SoundManager.instance;
        var sources = manager!.sounds.Select(e => e.source).ToList();

        s.Press(ScreenButton.Start);
        s.Step(1);
        s.Press(ScreenButton.Restart);
        s.Step(0.1);

        Assert.Same(manager, SoundManager.instance);
        Assert.Equal(sources, SoundManager.instance!.sounds.Select(e => e.source));
        // The reload must not leave a second live manager among the roots; removed ones are not
        // counted.
        Assert.Single(s.World.Roots, r => r.GetComponent<SoundManager>() is { IsRemoved: false });
        AssertAllSounds(s, on: false);
        Assert.Equal(SpriteNames.SoundOff, s.SettingsPanel.soundImg.Sprite!.Name);
        Assert.Equal(SpriteNames.VibrationOn, s.SettingsPanel.vibrationImg.Sprite!.Name);
    }

    [Fact]
    public void SwitchesOffSurviveAProgramRestartAndApplyFromTheFirstFrame()
    {
        using var first = Scenario.Started(Scenario.TutorialDone, kept);
        OpenMenu(first);
        first.Press(ScreenButton.Sound);
        first.Press(ScreenButton.Vibration);

        // No seed is given, so the switches can only be off because of what the first run left in
        // the kept settings.
        using var again = Scenario.Started(kept: kept);
        Assert.False(DataManager.instance!.sound);
        Assert.False(DataManager.instance.vibration);
        AssertAllSounds(again, on: false);
        // The volume at the moment of playing shows that the music started silent, rather than
        // starting loud and being muted afterwards.
        Assert.Equal(0f, SoundManager.instance!.Find(SoundNames.Music)!.source!.LastPlayVolume);
        Assert.Equal(SpriteNames.SoundOff, again.SettingsPanel.soundImg.Sprite!.Name);
        Assert.Equal(SpriteNames.VibrationOff, again.SettingsPanel.vibrationImg.Sprite!.Name);

        OpenMenu(again);
        again.Press(ScreenButton.Sound);
        AssertAllSounds(again, on: true);
    }

    [Fact]
    public void VibrationOffIsStoredShowsItsPictureAndSilencesHapticsButNotSound()
    {
        using var s = Scenario.Started(Scenario.TutorialDone, kept);
        var vibrator = (RecordingVibrator)s.World.Services.Vibrator;
        Haptic.MediumTaptic();
        Assert.Single(vibrator.Requests);

        OpenMenu(s);
        s.Press(ScreenButton.Vibration);
        Assert.Equal(0, OnDisk("vibration"));
        Assert.Equal(SpriteNames.VibrationOff, s.SettingsPanel.vibrationImg.Sprite!.Name);
        AssertAllSounds(s, on: true);
        Haptic.MediumTaptic();
        Haptic.NotificationErrorTaptic();
        // Still the one request from before the switch: the two calls made while vibration was off
        // added nothing.
        Assert.Single(vibrator.Requests);

        s.Press(ScreenButton.Vibration);
        Haptic.LightTaptic();
        // 50 comes from the medium call before switching off and 25 from the light one after
        // switching on again.
        Assert.Equal([50L, 25L], vibrator.Requests);
    }

    [Fact]
    public void EverySoundAfterSwitchingOffPlaysAtVolume0()
    {
        using var s = Scenario.Started(Scenario.TutorialDone, kept);
        OpenMenu(s);
        s.Press(ScreenButton.Sound);
        // Time stands still between frames, so a sound played by the switch press itself carries
        // this same time and counts as later.
        double off = s.World.Time;
        s.Press(ScreenButton.Start);
        s.Step(1);
        LevelManager.instance!.Fail();
        s.Step(0.5);

        var later = s.Recorder.Events.Where(e => e.Type == "sound" && e.T >= off).ToList();
        // These two names make sure that sounds were requested at all; the volume check below
        // would also pass on an empty list.
        Assert.Contains(later, e => e.Name == "button");
        Assert.Contains(later, e => e.Name == "lose");
        Assert.All(later, e => Assert.Equal(0f, e.Volume));
        // A louder sound before the switch shows that the recorder does report real volumes.
        Assert.Contains(s.Recorder.Events, e => e.Type == "sound" && e.T < off && e.Volume > 0);
    }
}
