using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Loader;
using System.Text.Json;
using Splitrun.Game.Levels;

namespace Splitrun.Game.Solver;

/// <summary>
/// Plays tries of levels on several threads at once. The game's managers register in static
/// <c>instance</c> members, so two worlds can only run side by side with separate copies of those statics:
/// every worker plays in a load context of its own, holding its own copy of the engine and the game, warm
/// from one try to the next.
/// </summary>
public sealed class TrialPool : IDisposable
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private readonly ConcurrentBag<Worker> idle = new();
    private readonly List<Worker> all = new();
    private readonly int workers;
    private readonly SemaphoreSlim free;

    /// <param name="workers">How many tries run at once; 0 for one per processor.</param>
    public TrialPool(int workers = 0)
    {
        this.workers = workers > 0 ? workers : Environment.ProcessorCount;
        free = new SemaphoreSlim(this.workers);
    }

    public int Workers => workers;

    /// <summary>Tries played so far, and the frames they stepped.</summary>
    public int Tries => tries;
    public long Frames => Interlocked.Read(ref frames);

    private int tries;
    private long frames;

    /// <summary>Plays one try on a free worker, waiting for one if all are busy; any thread may call it.</summary>
    public TrialResult Run(TrialRequest request)
    {
        free.Wait();
        Worker? worker = null;
        try
        {
            worker = Take();
            var (result, stepped) = worker.Run(request);
            Interlocked.Add(ref frames, stepped);
            Interlocked.Increment(ref tries);
            return result;
        }
        finally
        {
            if (worker is not null) idle.Add(worker);
            free.Release();
        }
    }

    /// <summary>Plays every request, as many at once as there are workers; the results keep the requests' order.</summary>
    public TrialResult[] RunAll(IReadOnlyList<TrialRequest> requests)
    {
        var results = new TrialResult[requests.Count];
        Parallel.For(0, requests.Count, new ParallelOptions { MaxDegreeOfParallelism = workers }, i => results[i] = Run(requests[i]));
        return results;
    }

    private Worker Take()
    {
        if (idle.TryTake(out var w)) return w;
        lock (all)
        {
            w = new Worker();
            all.Add(w);
            return w;
        }
    }

    public void Dispose()
    {
        lock (all)
        {
            foreach (var w in all) w.Dispose();
            all.Clear();
        }

        free.Dispose();
    }

    /// <summary>
    /// The entry point a worker's load context calls: plays requests given and answered as JSON, keeping a
    /// runner for each level file it has read (read again when the file changes).
    /// </summary>
    public static Func<string, string> CreateRemote()
    {
        var runners = new Dictionary<string, (DateTime Written, TrialRunner Runner)>();
        return text =>
        {
            var request = JsonSerializer.Deserialize<TrialRequest>(text, Json)!;
            var written = File.GetLastWriteTimeUtc(request.LevelFile);
            if (!runners.TryGetValue(request.LevelFile, out var entry) || entry.Written != written)
                runners[request.LevelFile] = entry = (written, new TrialRunner(LevelFileReader.Read(request.LevelFile)));
            long before = entry.Runner.Frames;
            var result = entry.Runner.Run(request);
            return JsonSerializer.Serialize(new Reply(result, entry.Runner.Frames - before), Json);
        };
    }

    private sealed record Reply(TrialResult Result, long Frames);

    private sealed class Worker : IDisposable
    {
        private readonly IsolatedContext context;
        private readonly Func<string, string> remote;

        public Worker()
        {
            context = new IsolatedContext();
            var game = context.LoadFromAssemblyPath(typeof(TrialPool).Assembly.Location);
            var create = game.GetType(typeof(TrialPool).FullName!)!.GetMethod(nameof(CreateRemote), BindingFlags.Public | BindingFlags.Static)!;
            try
            {
                remote = (Func<string, string>)create.Invoke(null, null)!;
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw e.InnerException;
            }
        }

        public (TrialResult, long) Run(TrialRequest request)
        {
            var reply = JsonSerializer.Deserialize<Reply>(remote(JsonSerializer.Serialize(request, Json)), Json)!;
            return (reply.Result, reply.Frames);
        }

        public void Dispose() => context.Unload();
    }

    /// <summary>Loads the engine and the game afresh; everything else comes from the default context.</summary>
    private sealed class IsolatedContext() : AssemblyLoadContext("splitrun trial", isCollectible: true)
    {
        private static readonly string[] Own = [typeof(TrialPool).Assembly.GetName().Name!, typeof(Engine.Scene.World).Assembly.GetName().Name!];

        protected override Assembly? Load(AssemblyName name)
        {
            if (Array.IndexOf(Own, name.Name) < 0) return null;
            var dir = Path.GetDirectoryName(typeof(TrialPool).Assembly.Location)!;
            return LoadFromAssemblyPath(Path.Combine(dir, name.Name + ".dll"));
        }
    }
}
