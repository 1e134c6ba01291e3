namespace Splitrun.Game.Solver;

/// <summary>Plays tries, one at a time: a runner in this process, or a worker process serving a <see cref="TrialServer"/>.</summary>
public interface ITrialWorker : IDisposable
{
    /// <summary>Plays a try; the frames it stepped come back with it.</summary>
    (TrialResult Result, long Frames) Run(TrialRequest request);

    /// <summary>The snapshots the worker keeps of the last try's level, after it.</summary>
    IReadOnlyList<HeldSnapshot> Held { get; }
}

/// <summary>
/// Plays tries of levels on several workers at once, keeping the workers (and what they have warmed up)
/// from one try to the next. The game's managers register in static <c>instance</c> members, so one
/// process plays one world at a time: several at once need worker processes, which the host provides.
/// </summary>
public sealed class TrialPool : IDisposable
{
    private readonly WorkerSet workers;
    private readonly TrialPool? parent;
    private int tries;
    private long frames;

    /// <param name="create">Makes a worker when every one made so far is busy.</param>
    /// <param name="workers">How many tries run at once.</param>
    public TrialPool(Func<ITrialWorker> create, int workers) => this.workers = new WorkerSet(create, Math.Max(1, workers));

    private TrialPool(TrialPool parent)
    {
        workers = parent.workers;
        this.parent = parent;
    }

    public int Workers => workers.Count;

    /// <summary>Tries played so far through this pool (and the pools shared from it), and the frames they stepped.</summary>
    public int Tries => Volatile.Read(ref tries);
    public long Frames => Interlocked.Read(ref frames);

    /// <summary>
    /// A pool on the same workers that counts its own tries: a solver's budget is its own, whatever else
    /// plays on the workers meanwhile. Disposing it leaves the workers to this pool.
    /// </summary>
    public TrialPool Share() => new(this);

    /// <summary>Plays one try on a free worker, waiting for one if all are busy; any thread may call it.</summary>
    public TrialResult Run(TrialRequest request)
    {
        var (result, stepped) = workers.Run(request);
        for (var p = this; p is not null; p = p.parent)
        {
            Interlocked.Add(ref p.frames, stepped);
            Interlocked.Increment(ref p.tries);
        }

        return result;
    }

    /// <summary>Plays every request, as many at once as there are workers; the results keep the requests' order.</summary>
    public TrialResult[] RunAll(IReadOnlyList<TrialRequest> requests)
    {
        var results = new TrialResult[requests.Count];
        Parallel.For(0, requests.Count, new ParallelOptions { MaxDegreeOfParallelism = Workers }, i => results[i] = Run(requests[i]));
        return results;
    }

    public void Dispose()
    {
        if (parent is null) workers.Dispose();
    }

    /// <summary>The workers themselves, shared by a pool and the pools shared from it.</summary>
    private sealed class WorkerSet(Func<ITrialWorker> create, int count) : IDisposable
    {
        // A try goes to the worker that holds the latest snapshot it can start from (else the one whose last
        // script it agrees with the longest); a worker that comes free takes, of the tries waiting longest,
        // the one it holds the latest snapshot for.
        private readonly object gate = new();
        private readonly List<Slot> idle = new();
        private readonly List<ITrialWorker> all = new();
        private readonly LinkedList<Waiter> waiting = new();
        private int made;

        // Ends the waits and refuses new workers once the pool is disposed, while other threads may still be playing on it.
        private readonly CancellationTokenSource stop = new();

        public int Count => count;

        public (TrialResult Result, long Frames) Run(TrialRequest request)
        {
            var wanted = new Wanted(request);
            Slot? slot = null;
            Waiter? waiter = null;
            bool fresh = false;
            lock (gate)
            {
                ObjectDisposedException.ThrowIf(stop.IsCancellationRequested, this);
                int best = Best(idle, wanted, out var score);
                if (best >= 0 && (score.Resume >= 0 || score.Common > 0 || made >= count))
                {
                    slot = idle[best];
                    idle.RemoveAt(best);
                }
                else if (made < count)
                {
                    made++;
                    fresh = true;
                }
                else
                {
                    waiter = new Waiter(wanted);
                    waiting.AddLast(waiter);
                }
            }

            if (fresh) slot = Make();
            if (waiter is not null)
            {
                try
                {
                    waiter.Ready.Wait(stop.Token);
                }
                catch (OperationCanceledException)
                {
                    lock (gate) waiting.Remove(waiter);
                    throw;
                }

                slot = waiter.Slot!;
            }

            try
            {
                var result = slot!.Worker.Run(request);
                slot.Last = request.Script;
                slot.File = request.LevelFile;
                slot.Held = slot.Worker.Held;
                return result;
            }
            finally
            {
                Free(slot!);
            }
        }

        private Slot Make()
        {
            ITrialWorker w;
            try
            {
                w = create();
            }
            catch
            {
                lock (gate) made--;
                throw;
            }

            lock (gate)
            {
                if (stop.IsCancellationRequested)
                {
                    w.Dispose();
                    throw new ObjectDisposedException(nameof(WorkerSet));
                }

                all.Add(w);
            }

            return new Slot(w);
        }

        private void Free(Slot slot)
        {
            lock (gate)
            {
                if (waiting.Count == 0)
                {
                    idle.Add(slot);
                    return;
                }

                // Of the tries waiting longest, the one this worker starts the latest; else the first of them.
                Waiter? chosen = null;
                var chosenScore = (Resume: -1.0, Common: -1);
                int seen = 0;
                for (var n = waiting.First; n is not null && seen < 2 * count; n = n.Next, seen++)
                {
                    var score = Score(slot, n.Value.Wanted);
                    if (chosen is null || score.Resume > chosenScore.Resume) (chosen, chosenScore) = (n.Value, score);
                }

                waiting.Remove(chosen!);
                chosen!.Slot = slot;
                chosen.Ready.Set();
            }
        }

        private static int Best(List<Slot> slots, Wanted wanted, out (double Resume, int Common) bestScore)
        {
            int best = -1;
            bestScore = (-1, -1);
            for (int i = 0; i < slots.Count; i++)
            {
                var score = Score(slots[i], wanted);
                if (best < 0 || score.Resume > bestScore.Resume || (score.Resume == bestScore.Resume && score.Common > bestScore.Common)) (best, bestScore) = (i, score);
            }

            return best;
        }

        private static (double Resume, int Common) Score(Slot slot, Wanted wanted) =>
            (slot.File == wanted.Request.LevelFile && wanted.Request.Resume ? wanted.ResumeAt(slot.Held) : -1, wanted.Request.Script.AsSpan().CommonPrefixLength(slot.Last));

        public void Dispose()
        {
            lock (gate)
            {
                if (stop.IsCancellationRequested) return;
                stop.Cancel();
                foreach (var w in all) w.Dispose();
                all.Clear();
            }
        }
    }

    private sealed class Slot(ITrialWorker worker)
    {
        public ITrialWorker Worker { get; } = worker;
        public string Last { get; set; } = "";
        public string File { get; set; } = "";
        public IReadOnlyList<HeldSnapshot> Held { get; set; } = [];
    }

    private sealed class Waiter(Wanted wanted)
    {
        public Wanted Wanted { get; } = wanted;
        public ManualResetEventSlim Ready { get; } = new();
        public Slot? Slot { get; set; }
    }

    /// <summary>A try as the pool routes it: its script's actions, to match against the snapshots a worker holds.</summary>
    private sealed class Wanted(TrialRequest request)
    {
        private Sim.InputScript? script;
        private bool parsed;
        private readonly Dictionary<int, ulong> hashes = new();

        public TrialRequest Request { get; } = request;

        /// <summary>The latest moment of the held snapshots this try would start from (as the runner chooses), or -1.</summary>
        public double ResumeAt(IReadOnlyList<HeldSnapshot> held)
        {
            if (held.Count == 0 || Actions() is not { } actions) return -1;
            double best = -1;
            foreach (var h in held)
            {
                int n = h.Played;
                if (h.T <= best || n > actions.Count) continue;
                if (n < actions.Count && actions[n].Time <= h.T + Sim.ScriptedInput.Epsilon) continue;
                if (!hashes.TryGetValue(n, out var hash)) hashes[n] = hash = HeldSnapshot.HashOf(actions, n);
                if (hash == h.Hash) best = h.T;
            }

            return best;
        }

        private IReadOnlyList<Sim.ScriptAction>? Actions()
        {
            if (!parsed)
            {
                parsed = true;
                try
                {
                    script = Sim.InputScript.Parse(Request.Script, "solver script");
                }
                catch (Sim.InputScriptException)
                {
                    // The worker says what is wrong with it.
                }
            }

            return script?.Actions;
        }
    }

    /// <summary>Plays in this process, keeping a runner for each level file (read again when the file's bytes change).</summary>
    public sealed class LocalWorker : ITrialWorker
    {
        private const int KeptLevels = 3;
        private readonly Dictionary<string, (byte[] Bytes, TrialRunner Runner, long Used)> runners = new();
        private long uses;

        public (TrialResult Result, long Frames) Run(TrialRequest request)
        {
            // The bytes, not the file's time: a level written again within the clock's tick, or copied with
            // its time kept, is another level under the same name, and its tries must not meet the old one's snapshots.
            var bytes = Levels.LevelFileReader.ReadBytes(request.LevelFile);
            if (!runners.TryGetValue(request.LevelFile, out var entry) || !entry.Bytes.AsSpan().SequenceEqual(bytes))
            {
                // A runner keeps its snapshots: only the last few levels' stay, or a folder's would add up.
                if (!runners.ContainsKey(request.LevelFile) && runners.Count >= KeptLevels) runners.Remove(runners.MinBy(r => r.Value.Used).Key);
                entry = (bytes, new TrialRunner(Levels.LevelFileReader.Parse(bytes, request.LevelFile)), 0);
            }

            runners[request.LevelFile] = entry = entry with { Used = ++uses };
            long before = entry.Runner.Frames;
            var result = entry.Runner.Run(request);
            Held = entry.Runner.Held;
            return (result, entry.Runner.Frames - before);
        }

        public IReadOnlyList<HeldSnapshot> Held { get; private set; } = [];

        public void Dispose()
        {
        }
    }
}
