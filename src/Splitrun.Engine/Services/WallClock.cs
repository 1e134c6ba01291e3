namespace Splitrun.Engine.Services;

/// <summary>The time of day, injected so that engine and game code never read the system clock.</summary>
public interface IWallClock
{
    TimeOnly TimeOfDay { get; }
}

public sealed class FixedClock(TimeOnly time) : IWallClock
{
    public TimeOnly TimeOfDay { get; set; } = time;
}
