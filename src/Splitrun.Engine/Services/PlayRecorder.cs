namespace Splitrun.Engine.Services;

/// <summary>
/// Collects what happened during a play-through (start, swipes, contacts, haptics, sounds, ends) for tools
/// and tests; the game reports into it through <see cref="EngineServices.Recorder"/> when one is present.
/// </summary>
public sealed class PlayRecorder
{
    private readonly List<PlayEvent> events = new();

    /// <summary>The game time stamped on each event; the host binds it to its world.</summary>
    public Func<double> Clock { get; set; } = static () => 0;

    public IReadOnlyList<PlayEvent> Events => events;

    public void Start() => Add(new PlayEvent(Clock(), PlayEvent.StartType));

    public void Haptic(long milliseconds) => Add(new PlayEvent(Clock(), PlayEvent.HapticType) { Milliseconds = milliseconds });

    /// <summary>A sound started, at the volume its source had then (0 while the sound switch is off).</summary>
    public void Sound(string name, float volume) => Add(new PlayEvent(Clock(), PlayEvent.SoundType) { Name = name, Volume = volume });

    public void End(bool success) => Add(new PlayEvent(Clock(), PlayEvent.EndType) { Success = success });

    /// <summary>Records an event the game words itself (its swipes, its contacts), stamped by the caller with <see cref="Clock"/>.</summary>
    public void Add(PlayEvent e) => events.Add(e);
}

/// <summary>One recorded event; only the members of its type are set. A game derives its own events from it.</summary>
public record PlayEvent(double T, string Type)
{
    public const string StartType = "start";
    public const string SwipeType = "swipe";
    public const string ContactType = "contact";
    public const string HapticType = "haptic";
    public const string SoundType = "sound";
    public const string EndType = "end";

    public long? Milliseconds { get; init; }
    public string? Name { get; init; }
    public float? Volume { get; init; }
    public bool? Success { get; init; }
}
