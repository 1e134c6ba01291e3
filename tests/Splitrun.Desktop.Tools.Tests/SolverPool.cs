using Splitrun.Game.Solver;

namespace Splitrun.Desktop.Tools.Tests;

/// <summary>
/// One pool of warm worker processes for the solver and content tests: the classes that use it run at the same
/// time, and each solver counts its own tries on a shared pool, so they share one worker a processor instead of
/// starting as many each. The last class done with it ends the workers.
/// </summary>
public sealed class SolverPool : IDisposable
{
    private static readonly Lock Gate = new();
    private static TrialPool? shared;
    private static int users;

    public SolverPool()
    {
        lock (Gate)
        {
            shared ??= ProcessTrialWorker.Pool();
            users++;
            Pool = shared;
        }
    }

    public TrialPool Pool { get; }

    public void Dispose()
    {
        lock (Gate)
        {
            if (--users > 0) return;
            shared?.Dispose();
            shared = null;
        }
    }
}
