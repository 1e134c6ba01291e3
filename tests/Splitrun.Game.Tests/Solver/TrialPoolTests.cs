using Splitrun.Game.Sim;
using Splitrun.Game.Solver;

namespace Splitrun.Game.Tests.Solver;

/// <summary>The pool sends a try where it starts the latest, and plays every try it is given on its workers.</summary>
public class TrialPoolTests
{
    private const string Start = "0.5 start\n";

    /// <summary>A worker that plays nothing: it says which tries it got, and holds the snapshots it is told.</summary>
    private sealed class FakeWorker(int id, List<(int Worker, string Script)> log, CountdownEvent? together = null) : ITrialWorker
    {
        public IReadOnlyList<HeldSnapshot> Held { get; private set; } = [];

        public Func<string, IReadOnlyList<HeldSnapshot>>? Keeps { get; init; }

        public (TrialResult Result, long Frames) Run(TrialRequest request)
        {
            lock (log) log.Add((id, request.Script));
            // The first tries wait for each other, so that each is on a worker of its own.
            if (together is { IsSet: false })
            {
                together.Signal();
                together.Wait(TimeSpan.FromSeconds(10));
            }

            if (Keeps is not null) Held = Keeps(request.Script);
            return (new TrialResult { Won = true }, 1);
        }

        public void Dispose()
        {
        }
    }

    // A snapshot of this script's run at time t: what it had played by then.
    private static HeldSnapshot At(string script, double t)
    {
        var actions = InputScript.Parse(script).Actions;
        int n = actions.Count(a => a.Time <= t);
        return new HeldSnapshot(t, n, HeldSnapshot.HashOf(actions, n));
    }

    [Fact]
    public void ATryGoesToTheWorkerWhoseSnapshotItStartsFromTheLatest()
    {
        var log = new List<(int, string)>();
        string a = Start + "2.00 swipe left\n9.00 swipe right\n", b = Start + "2.00 swipe left\n12.00 swipe right\n";
        // Worker 0 keeps a snapshot at 3 s of what it played, worker 1 one at 6 s, worker 2 none.
        int made = 0;
        var keeps = new Func<string, IReadOnlyList<HeldSnapshot>>[] { s => [At(s, 3)], s => [At(s, 6)], _ => [] };
        using var together = new CountdownEvent(3);
        using var pool = new TrialPool(() =>
        {
            int id = Interlocked.Increment(ref made) - 1;
            return new FakeWorker(id, log, together) { Keeps = keeps[id] };
        }, 3);
        pool.RunAll([new TrialRequest { Script = a }, new TrialRequest { Script = a }, new TrialRequest { Script = a }]);
        Assert.Equal(3, made);
        log.Clear();

        // b plays as a up to 9 s: the worker holding 6 s takes it, though every worker's last script shares as
        // long a prefix of text with it.
        pool.Run(new TrialRequest { Script = b });

        Assert.Equal(1, Assert.Single(log).Item1);
    }

    [Fact]
    public async Task ManyTriesAtOnceAreAllPlayedEachOnce()
    {
        var log = new List<(int Worker, string Script)>();
        int made = 0;
        using var pool = new TrialPool(() => new FakeWorker(Interlocked.Increment(ref made), log) { Keeps = s => [At(s, 3)] }, 4);
        var requests = Enumerable.Range(0, 200).Select(i => new TrialRequest { Script = Start + $"{1 + i / 20.0:0.00} swipe left\n" }).ToList();

        var results = pool.RunAll(requests);
        var threads = Enumerable.Range(0, 16).Select(i => Task.Run(() => pool.Run(new TrialRequest { Script = Start + $"{i}.50 swipe right\n" }))).ToArray();
        await Task.WhenAll(threads);

        Assert.Equal(200, results.Length);
        Assert.All(results, r => Assert.True(r.Won));
        Assert.InRange(made, 1, 4);
        Assert.Equal(216, log.Count);
        Assert.Equal(requests.Select(r => r.Script).Order(), log.Select(l => l.Script).Where(s => s.Contains("left")).Order());
        Assert.Equal(216, pool.Tries);
    }
}
