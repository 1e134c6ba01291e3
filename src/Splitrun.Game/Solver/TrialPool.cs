namespace Splitrun.Game.Solver;

/// <summary>Plays tries, one at a time: a runner in this process, or a worker process serving a <see cref="TrialServer"/>.</summary>
public interface ITrialWorker : IDisposable
{
    /// <summary>Plays a try; the frames it stepped come back with it.</summary>
    (TrialResult Result, long Frames) Run(TrialRequest request);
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
        // Idle workers, each with the script of its last try: a try goes to the worker whose last script it
        // agrees with the longest, which likely kept a snapshot where the two part.
        private readonly List<(ITrialWorker Worker, string Last)> idle = new();
        private readonly List<ITrialWorker> all = new();
        private readonly SemaphoreSlim free = new(count);

        // Ends the waits and refuses new workers once the pool is disposed, while other threads may still be playing on it.
        private readonly CancellationTokenSource stop = new();

        public int Count => count;

        public (TrialResult Result, long Frames) Run(TrialRequest request)
        {
            free.Wait(stop.Token);
            ITrialWorker? worker = null;
            try
            {
                worker = Take(request.Script);
                return worker.Run(request);
            }
            finally
            {
                if (worker is not null)
                {
                    lock (idle) idle.Add((worker, request.Script));
                }

                free.Release();
            }
        }

        private ITrialWorker Take(string script)
        {
            lock (idle)
            {
                int best = -1, longest = -1;
                for (int i = 0; i < idle.Count; i++)
                {
                    int common = script.AsSpan().CommonPrefixLength(idle[i].Last);
                    if (common > longest) (best, longest) = (i, common);
                }

                if (best >= 0 && (longest > 0 || all.Count >= count))
                {
                    var w = idle[best].Worker;
                    idle.RemoveAt(best);
                    return w;
                }
            }

            lock (all)
            {
                ObjectDisposedException.ThrowIf(stop.IsCancellationRequested, this);
                var w = create();
                all.Add(w);
                return w;
            }
        }

        public void Dispose()
        {
            lock (all)
            {
                if (stop.IsCancellationRequested) return;
                stop.Cancel();
                foreach (var w in all) w.Dispose();
                all.Clear();
            }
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
            return (result, entry.Runner.Frames - before);
        }

        public void Dispose()
        {
        }
    }
}
