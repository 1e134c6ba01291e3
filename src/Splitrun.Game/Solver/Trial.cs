namespace Splitrun.Game.Solver;

/// <summary>
/// What the crowd should hold at one place along the path: the formation on reaching it (a try stops where
/// it is not), and, over the stretch since the checkpoint before, no stickman lost (counted, not stopped at:
/// a stickman lost is a price, and the try may still go further than one that keeps them all).
/// </summary>
public sealed record TrialCheck(float Distance, int Formation = -1, bool KeepCrowd = false);

/// <summary>One try of a script on the level, played from the start; it stops at the first check that fails.</summary>
public sealed record TrialRequest
{
    /// <summary>The level file; the pool's workers keep each level they have read.</summary>
    public string LevelFile { get; init; } = "";

    public required string Script { get; init; }

    /// <summary>In order of distance.</summary>
    public IReadOnlyList<TrialCheck> Checks { get; init; } = [];

    public double MaxTime { get; init; } = 200;

    /// <summary>Stop once this check is reached (and passed), without waiting for the level's end; -1 plays on.</summary>
    public int StopAfterCheck { get; init; } = -1;

    /// <summary>Note the formation every frame from the start on, for a picture of the run.</summary>
    public bool Sample { get; init; }

    /// <summary>Note when swipes were locked (on lava, in a fan's sequence): a swipe made then changes nothing.</summary>
    public bool Locks { get; init; }

    /// <summary>Start from a snapshot of an earlier try where the two agree; false plays from the start (to measure).</summary>
    public bool Resume { get; init; } = true;

    /// <summary>
    /// Keep no snapshot from this game time on: past it the script is this try's own, and its snapshots would
    /// only push out the ones later tries start from. Null keeps them all along.
    /// </summary>
    public double? SaveBefore { get; init; }
}

/// <summary>
/// A snapshot a worker keeps, as a pool sees it to send a try where it starts the latest: its moment, how
/// many of its script's actions were played by then, and a hash of those actions.
/// </summary>
public sealed record HeldSnapshot(double T, int Played, ulong Hash)
{
    /// <summary>A hash of the first <paramref name="count"/> actions, the same in every process.</summary>
    public static ulong HashOf(IReadOnlyList<Sim.ScriptAction> actions, int count)
    {
        ulong h = 14695981039346656037;
        for (int i = 0; i < count; i++)
        {
            var a = actions[i];
            h = (h ^ (ulong)BitConverter.DoubleToInt64Bits(a.Time)) * 1099511628211;
            h = (h ^ (ulong)a.Kind) * 1099511628211;
            foreach (char c in a.Text) h = (h ^ c) * 1099511628211;
        }

        return h;
    }
}

/// <summary>The crowd's state as a check found it.</summary>
public sealed record TrialState(double T, float Distance, int Formation, int CrowdSize);

/// <summary>How a try went: won, lost, or stopped at a check; and the state at every check it reached.</summary>
public sealed record TrialResult
{
    /// <summary>True for a won level, false for a lost one, null when the try stopped without an end.</summary>
    public bool? Won { get; init; }

    public double Time { get; init; }
    public float Distance { get; init; }
    public int CrowdSize { get; init; }

    /// <summary>The index of the check whose formation was not met, or -1.</summary>
    public int FailedCheck { get; init; } = -1;

    /// <summary>Checks passed that asked for a whole crowd, where stickmen had been lost since the check before.</summary>
    public int Harmed { get; init; }

    /// <summary>The state at each check reached, the failed one included.</summary>
    public List<TrialState> Reached { get; init; } = [];

    /// <summary>With <see cref="TrialRequest.Sample"/>: the distance at which each formation change took hold, in order.</summary>
    public List<(float Distance, int Formation)> Samples { get; init; } = [];

    /// <summary>With <see cref="TrialRequest.Locks"/>: the first and last frame's time of each stretch in which swipes were locked.</summary>
    public List<(double From, double To)> Locked { get; init; } = [];

    /// <summary>How many checks the try passed: further is better.</summary>
    public int Progress => FailedCheck >= 0 ? FailedCheck : Reached.Count;
}
