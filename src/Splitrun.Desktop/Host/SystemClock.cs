using Splitrun.Engine.Services;

namespace Splitrun.Desktop.Host;

/// <summary>The machine's local time of day, for the screenshot tool's file names; only the host reads it.</summary>
internal sealed class SystemClock : IWallClock
{
    public TimeOnly TimeOfDay => TimeOnly.FromDateTime(DateTime.Now);
}
