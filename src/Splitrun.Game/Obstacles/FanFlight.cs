/// <summary>
/// The fan's lift, read by the mini's fan rule, the crowd's movement and the level checker: how long after a
/// mini touches a fan the crowd lifts off, how long it flies, and how it moves meanwhile.
/// </summary>
public static class FanFlight
{
    public const float Delay = 1.35f;
    public const float Duration = 0.73f;
    public const float ForwardSpeed = 12.5f;
    public const float RiseSpeed = 10f;

    /// <summary>How high the crowd runs on after the flight.</summary>
    public const float Height = Duration * RiseSpeed;

    /// <summary>How far past a fan the crowd comes down at <paramref name="speed"/>: its run before the lift and its flight.</summary>
    public static float Reach(float speed) => speed * Delay + ForwardSpeed * Duration;
}
