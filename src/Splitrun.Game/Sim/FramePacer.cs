namespace Splitrun.Game.Sim;

/// <summary>
/// How many fixed steps of the frame runner a drawn frame takes: the one catch-up and clamping policy of
/// real-time play. A run that must come out the same every time takes exactly one step a drawn frame.
/// </summary>
public sealed class FramePacer
{
    /// <summary>A slow frame catches up at most this many steps; the rest of the delay is dropped, so the game slows down instead of falling further behind.</summary>
    public const int MaxStepsPerFrame = 4;

    // A frame within a tenth of a step of one step counts as one: a display's jitter does not make
    // frames of no step and of two.
    private const double Snap = 0.1;

    private readonly double step;
    private readonly bool realTime;
    private double owed;

    public FramePacer(float step, bool realTime)
    {
        if (!(step > 0)) throw new ArgumentOutOfRangeException(nameof(step), "the step must be above 0");
        this.step = step;
        this.realTime = realTime;
    }

    /// <summary>Steps for a drawn frame that took <paramref name="elapsedSeconds"/> of real time.</summary>
    public int StepsFor(double elapsedSeconds)
    {
        if (!realTime) return 1;
        if (!(elapsedSeconds > 0)) return 0;
        if (Math.Abs(elapsedSeconds - step) < step * Snap) elapsedSeconds = step;
        owed += elapsedSeconds;
        int steps = (int)Math.Floor(owed / step + 1e-9);
        if (steps > MaxStepsPerFrame)
        {
            owed = 0;
            return MaxStepsPerFrame;
        }

        owed -= steps * step;
        return steps;
    }
}
