using Splitrun.Engine.Storage;

namespace Splitrun.Game.Tests;

/// <summary>
/// Stands for the player's settings file in game tests: what a store handed on at its last flush, which the
/// next run opens as a fresh process would read it. Where the desktop keeps the file is tested with it.
/// </summary>
public sealed class KeptSettings
{
    private Dictionary<string, int> kept = new(StringComparer.Ordinal);

    /// <summary>Times a store handed its values on: one per change the game stored.</summary>
    public int Writes { get; private set; }

    /// <summary>A store starting from what was kept, as the next run of the game would.</summary>
    public StoredSettings Open() => new Store(this);

    /// <summary>The value kept under <paramref name="key"/>, or <paramref name="missing"/> if none was.</summary>
    public int Get(string key, int missing = -1) => kept.TryGetValue(key, out var v) ? v : missing;

    private sealed class Store : StoredSettings
    {
        private readonly KeptSettings owner;

        public Store(KeptSettings owner)
        {
            this.owner = owner;
            foreach (var (k, v) in owner.kept) Load(k, v);
        }

        protected override void Keep(IReadOnlyDictionary<string, int> current)
        {
            owner.kept = new Dictionary<string, int>(current, StringComparer.Ordinal);
            owner.Writes++;
        }
    }
}
