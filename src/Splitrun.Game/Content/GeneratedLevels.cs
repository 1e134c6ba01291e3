using System.Globalization;
using BraskTemplate;
using Splitrun.Game.Levels;
using Splitrun.Game.Solver;

namespace Splitrun.Game.Content;

/// <summary>
/// The levels above a folder's last, when its manifest says <c>"afterLast": "generate"</c>: level N is made by
/// the generator from the seed N and proven by the solver before it is played. Loading level N starts the
/// making of level N + 1 in the background, so it is ready by the time N is won; the game never ends and no
/// level comes twice.
/// </summary>
/// <param name="difficulty">The generator's difficulty for level N; <see cref="Difficulty"/> unless given.</param>
public sealed class GeneratedLevels(Func<TrialPool> pool, string directory, Func<int, double>? difficulty = null) : IDisposable
{
    private readonly Dictionary<int, Task<LevelDefinition>> making = new();
    private TrialPool? trials;
    private bool disposed;

    /// <summary>The folder the made levels are written to (the solver's workers read them from there).</summary>
    public string Directory { get; } = directory;

    /// <summary>The generator's difficulty for level N: hard, with an easier level after every hard one.</summary>
    public static double Difficulty(int n) => (n % 4) switch
    {
        0 => 0.95,
        1 => 0.6,
        _ => 0.8,
    };

    /// <summary>The theme for level N: never the one of the level before.</summary>
    public static string Theme(int n) => LevelTheme.All[n % LevelTheme.All.Count].Name;

    /// <summary>Serves "levels/level-N" above <paramref name="last"/>, and starts each next level as one is loaded.</summary>
    public void AddProvider(Engine.Scene.Resources resources, int last) => resources.AddProvider(path =>
    {
        if (!LevelFiles.TryParseNumber(path, out int n) || n < last) return null;
        Prepare(n + 1);
        return n > last ? LevelTemplate.Create(Level(n)) : null;
    });

    /// <summary>Starts making level <paramref name="n"/> unless it is made or being made.</summary>
    public void Prepare(int n)
    {
        lock (making)
        {
            if (!making.ContainsKey(n)) making[n] = Task.Run(() => Make(n));
        }
    }

    /// <summary>Level <paramref name="n"/>, waiting for it if it is still being made.</summary>
    /// <exception cref="LevelConfigurationException">No proven level could be made.</exception>
    public LevelDefinition Level(int n)
    {
        Prepare(n);
        Task<LevelDefinition> task;
        lock (making) task = making[n];
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not LevelConfigurationException)
        {
            throw new LevelConfigurationException($"level {n}: the generated level could not be made: {e.Message}", e);
        }
    }

    private LevelDefinition Make(int n)
    {
        TrialPool p;
        lock (making)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            p = trials ??= pool();
        }

        var work = Path.Combine(Directory, "work");
        var forged = new LevelForge(p, work).Make((ulong)n, (difficulty ?? Difficulty)(n), Theme(n))
            ?? throw new LevelConfigurationException($"level {n}: no generated level was won by the solver");
        var file = Path.Combine(Directory, LevelFiles.FileName(n));
        LevelForge.Write(file, forged.Text);
        LevelForge.Write(Path.Combine(Directory, $"level-{n.ToString(CultureInfo.InvariantCulture)}.solution.txt"), forged.Solution.Script());
        return LevelFileReader.Read(file);
    }

    /// <summary>Stops making: the workers end, so a level still being made fails at once instead of being waited for.</summary>
    public void Dispose()
    {
        Task[] pending;
        lock (making)
        {
            disposed = true;
            pending = making.Values.ToArray<Task>();
        }

        trials?.Dispose();
        try
        {
            Task.WaitAll(pending);
        }
        catch (AggregateException)
        {
        }
    }
}
