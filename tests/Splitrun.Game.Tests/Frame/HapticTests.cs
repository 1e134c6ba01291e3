/*
 * Calls the static Haptic methods against a booted Scenario and reads the requested milliseconds
 * back from its recording vibrator. Booted fixes whether the device can vibrate before the first
 * frame runs, and the tests then call Haptic directly or let the game play on. Haptic is static,
 * so its requests go to the session booted last, and a test must boot before it calls.
 */
using BraskTemplate;
using Splitrun.Engine.Services;

namespace Splitrun.Game.Tests.Frame;

/// <summary>Vibrations go to the running game's vibrator, one request per call, unless the player switched them off.</summary>
public class HapticTests
{
    private static Scenario Booted(bool canVibrate = true)
    {
        var s = Scenario.WithLevel(Scenario.LevelText());
        s.Vibrator.CanVibrate = canVibrate;
        s.Frame();
        return s;
    }

    /// <summary>
    /// A duration of zero still has to arrive as a request of 0 ms rather than being dropped.
    /// </summary>
    public static TheoryData<Action, long> Calls => new()
    {
        { Haptic.LightTaptic, 25 },
        { Haptic.MediumTaptic, 50 },
        { Haptic.HeavyTaptic, 75 },
        { Haptic.NotificationSuccessTaptic, 25 },
        { Haptic.NotificationWarningTaptic, 50 },
        { Haptic.NotificationErrorTaptic, 75 },
        { () => Haptic.VibrateWithDuration(0), 0 },
        { () => Haptic.VibrateWithDuration(1234), 1234 },
        { Haptic.VibrateNormal, RecordingVibrator.DefaultMilliseconds },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void EachCallVibratesItsLengthAndIsListedAsAHapticEvent(Action call, long ms)
    {
        using var s = Booted();
        // Two calls in a row show that equal requests are neither merged nor swallowed.
        call();
        call();
        Assert.Equal([ms, ms], s.Vibrator.Requests);
        Assert.Equal([ms, ms], s.Recorder.Events.Where(e => e.Type == PlayEvent.HapticType).Select(e => e.Milliseconds!.Value));
    }

    [Fact]
    public void SelectionAndTheOtherPlatformsFacadeNeverVibrate()
    {
        using var s = Booted();
        Haptic.SelectionHaptic();
        TapticManager.Notification(TapticManager.NotificationFeedback.Error);
        TapticManager.Impact(TapticManager.ImpactFeedback.Heavy);
        TapticManager.Selection();
        Assert.False(TapticManager.IsSupport());
        Assert.Empty(s.Vibrator.Requests);
    }

    [Fact]
    public void ADeviceThatCannotVibrateGetsNoRequest()
    {
        using var s = Booted(canVibrate: false);
        Haptic.HeavyTaptic();
        Haptic.VibrateNormal();
        Assert.Empty(s.Vibrator.Requests);
        // With a device that cannot vibrate, Haptic holds no vibrator at all, which is why both
        // calls above pass without a request.
        Assert.Null(Haptic.vibrator);
    }

    [Fact]
    public void TheVibrationSwitchSilencesHapticsAndTurningItOnBringsThemBack()
    {
        using var s = Booted();
        DataManager.instance!.SetVibration(false);
        Haptic.MediumTaptic();
        // Playing one second past a loss also covers any haptic the ending raises, not just the
        // direct call.
        s.Outcome.Lose();
        s.Step(1);
        Assert.Empty(s.Vibrator.Requests);

        DataManager.instance.SetVibration(true);
        Haptic.MediumTaptic();
        // A single 50 shows that requests made while the switch was off are dropped, not kept for
        // later.
        Assert.Equal([50L], s.Vibrator.Requests);
    }

    [Fact]
    public void HapticsReachTheLatestSessionOnly()
    {
        // Both sessions stay alive together, so the second takes over because it booted later, not
        // because the first was disposed.
        using var first = Booted();
        using var second = Booted();
        Haptic.LightTaptic();
        Assert.Empty(first.Vibrator.Requests);
        Assert.Equal([25L], second.Vibrator.Requests);
    }

    [Fact]
    public void OnlyAnAndroidBuildSaysItIsAndroid()
    {
        using (Booted()) Assert.False(Haptic.isAndroid());
        using var android = Scenario.WithLevel(Scenario.LevelText(), platform: RuntimePlatform.Android);
        android.Frame();
        Assert.True(Haptic.isAndroid());
    }
}
