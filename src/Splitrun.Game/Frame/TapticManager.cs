/// <summary>
/// The facade of the native haptic plugin of other phone platforms. No build of this game carries that
/// plugin, so every operation does nothing; <see cref="Haptic"/> is the one that vibrates.
/// </summary>
public static class TapticManager
{
    public enum NotificationFeedback
    {
        Success = 0,
        Warning = 1,
        Error = 2,
    }

    public enum ImpactFeedback
    {
        Light = 0,
        Medium = 1,
        Heavy = 2,
    }

    public static void Notification(NotificationFeedback feedback) => _ = feedback;

    public static void Impact(ImpactFeedback feedback) => _ = feedback;

    public static void Selection() { }

    public static bool IsSupport() => false;
}
