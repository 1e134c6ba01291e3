namespace Splitrun.Engine.Services;

/// <summary>The device's vibrator as the platform exposes it.</summary>
public interface IVibrator
{
    bool CanVibrate { get; }

    void Vibrate(long milliseconds);

    void VibrateDefault();
}

/// <summary>A vibrator that only remembers what it was asked for; hosts and the sim read it.</summary>
public sealed class RecordingVibrator : IVibrator
{
    public const long DefaultMilliseconds = 400;
    private readonly List<long> requests = new();

    public bool CanVibrate { get; set; } = true;
    public IReadOnlyList<long> Requests => requests;

    /// <summary>Called for every request, with its length; the desktop host shakes the camera.</summary>
    public event Action<long>? Vibrated;

    public void Vibrate(long milliseconds)
    {
        requests.Add(milliseconds);
        Vibrated?.Invoke(milliseconds);
    }

    public void VibrateDefault() => Vibrate(DefaultMilliseconds);
}
