using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Animation;

/// <summary>
/// The animation state of a figure, driven by named triggers: a trigger enters the state of the same name
/// unless <see cref="MapTrigger"/> sends it elsewhere. The renderer poses the figure from
/// <see cref="CurrentState"/> and <see cref="StateTime"/>.
/// </summary>
/// <remarks>
/// A trigger that names the state already playing does not restart it, so a second "Run" keeps the stride.
/// Triggers are taken while the object is hidden too; state time only advances while it is active.
/// </remarks>
public sealed class Animator : Component
{
    private const int HistorySize = 8;

    private readonly string[] history = new string[HistorySize];
    private Dictionary<string, string>? map;
    private string? currentState;
    private int historyStart;

    /// <summary>The state before any trigger; "Idle" unless the scene says otherwise.</summary>
    public string DefaultState { get; set; } = "Idle";

    public string CurrentState => currentState ?? DefaultState;

    /// <summary>The state left by the last change of state, or none.</summary>
    public string? PreviousState { get; private set; }

    /// <summary>Seconds (scaled by <see cref="Speed"/>) since the current state was entered.</summary>
    public float StateTime { get; private set; }

    /// <summary>Playback rate; 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Every trigger fired since creation.</summary>
    public int TriggerCount { get; private set; }

    /// <summary>The last few triggers, oldest first; for tests and tools.</summary>
    public int RecentTriggerCount => Math.Min(TriggerCount, HistorySize);

    public string GetRecentTrigger(int index)
    {
        if ((uint)index >= (uint)RecentTriggerCount) throw new ArgumentOutOfRangeException(nameof(index));
        return history[(historyStart + index) % HistorySize];
    }

    public string? LastTrigger => TriggerCount == 0 ? null : GetRecentTrigger(RecentTriggerCount - 1);

    /// <summary>Makes <paramref name="trigger"/> enter <paramref name="state"/> instead of its namesake.</summary>
    public void MapTrigger(string trigger, string state) => (map ??= new Dictionary<string, string>(StringComparer.Ordinal))[trigger] = state;

    public void SetTrigger(string trigger)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        if (TriggerCount < HistorySize) history[TriggerCount] = trigger;
        else
        {
            history[historyStart] = trigger;
            historyStart = (historyStart + 1) % HistorySize;
        }

        TriggerCount++;
        var state = map is not null && map.TryGetValue(trigger, out var mapped) ? mapped : trigger;
        if (state != CurrentState) Play(state);
    }

    /// <summary>Enters a state at once, from its start, whatever is playing.</summary>
    public void Play(string state)
    {
        ArgumentNullException.ThrowIfNull(state);
        PreviousState = CurrentState;
        currentState = state;
        StateTime = 0;
    }

    protected internal override void OnFrame() => StateTime += World.DeltaTime * Speed;
}
