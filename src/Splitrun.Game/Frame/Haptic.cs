using BraskTemplate;
using Splitrun.Engine.Services;

/// <summary>
/// Timed vibrations of the device. The platform's vibrator is reached through the running game's world
/// (the one whose <see cref="DataManager"/> is registered), and the stored vibration switch silences it.
/// </summary>
public static class Haptic
{
    public static void LightTaptic() => Vibrate(25);

    public static void MediumTaptic() => Vibrate(50);

    public static void HeavyTaptic() => Vibrate(75);

    public static void NotificationSuccessTaptic() => Vibrate(25);

    public static void NotificationWarningTaptic() => Vibrate(50);

    public static void NotificationErrorTaptic() => Vibrate(75);

    public static void VibrateWithDuration(long duration) => Vibrate(duration);

    /// <summary>The platform's default handheld vibration.</summary>
    public static void VibrateNormal()
    {
        if (TryGetVibrator(out var vibrator)) vibrator.VibrateDefault();
    }

    public static void SelectionHaptic() => TryGetVibrator(out _);

    /// <summary>Whether the running game is an Android build.</summary>
    public static bool isAndroid() => DataManager.instance is { IsLive: true } data && data.World.Services.Platform == RuntimePlatform.Android;

    /// <summary>The vibrator of the running game, when it can vibrate and the player has not switched vibration off.</summary>
    public static IVibrator? vibrator => TryGetVibrator(out var v) ? v : null;

    // Requests are handed on one by one: nothing is queued, merged or dropped here.
    private static void Vibrate(long milliseconds)
    {
        if (TryGetVibrator(out var v)) v.Vibrate(milliseconds);
    }

    private static bool TryGetVibrator(out IVibrator vibrator)
    {
        vibrator = null!;
        var data = DataManager.instance;
        if (data is not { IsLive: true } || !data.vibration) return false;
        var v = data.World.Services.Vibrator;
        if (!v.CanVibrate) return false;
        vibrator = v;
        return true;
    }
}
