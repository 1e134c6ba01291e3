namespace Splitrun.Engine.Storage;

/// <summary>
/// Integer settings by key: get with a default, set, flush. Every set writes through, so nothing the player
/// stores waits for a later flush. Where the values are kept is the host's (a file on the desktop); the
/// engine's own store keeps them in memory only.
/// </summary>
public class StoredSettings
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private bool dirty;

    protected StoredSettings()
    {
    }

    /// <summary>A store that lives in memory only, as headless runs and the sim use.</summary>
    public static StoredSettings InMemory() => new();

    /// <summary>The backing file, or null for a store that lives in memory only.</summary>
    public virtual string? FilePath => null;

    /// <summary>Changes handed to the keeping: one per change, however often the caller flushes.</summary>
    public int FlushCount { get; private set; }

    public IReadOnlyDictionary<string, int> Values => values;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Sets and writes through: nothing the player stores waits for a later flush.</summary>
    public void SetInt(string key, int value)
    {
        values[key] = value;
        dirty = true;
        Flush();
    }

    /// <summary>Hands the changes since the last flush to the keeping; with none, it does nothing.</summary>
    public void Flush()
    {
        Flushing();
        if (!dirty) return;
        dirty = false;
        FlushCount++;
        Keep(values);
    }

    /// <summary>Returns once every change so far is kept (a store that writes in the background waits for it).</summary>
    public virtual void WaitForWrites()
    {
    }

    /// <summary>Runs at every flush, changes or not: a store reports what went wrong since the last one here.</summary>
    protected virtual void Flushing()
    {
    }

    /// <summary>Keeps the values as they are now; the dictionary is the store's own, so copy what is kept.</summary>
    protected virtual void Keep(IReadOnlyDictionary<string, int> current)
    {
    }

    /// <summary>Puts a value read from where the store keeps them, without a write.</summary>
    protected void Load(string key, int value) => values[key] = value;
}
