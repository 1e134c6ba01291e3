/*
 * Checks the settings base class through a small subclass that records what it is told to keep,
 * and then the ready-made store in memory. Values given to Load count as already stored, while
 * SetInt leads to a call of Keep with the whole set of values.
 */
using Splitrun.Engine.Storage;

namespace Splitrun.Engine.Tests.Storage;

public class StoredSettingsTests
{
    /// <summary>A store that notes every keeping the base class asks of it.</summary>
    private sealed class NotingStore : StoredSettings
    {
        public List<string> Kept { get; } = new();

        public NotingStore(params (string Key, int Value)[] read)
        {
            foreach (var (k, v) in read) Load(k, v);
        }

        /// <summary>
        /// Each call is turned into text at once, so later sets cannot alter an earlier entry.
        /// Ordinal sorting by key makes the text independent of the dictionary's order.
        /// </summary>
        protected override void Keep(IReadOnlyDictionary<string, int> current) =>
            Kept.Add(string.Join(' ', current.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
    }

    [Fact]
    public void EverySetIsKeptAtOnceWithAllValuesAndAFlushWithoutChangesKeepsNothing()
    {
        var store = new NotingStore(("level", 3));

        // Nothing has changed since the load, so this adds no entry. The last flush adds none
        // either, because both sets were already kept.
        store.Flush();
        store.SetInt("money", 20);
        store.SetInt("level", 4);
        store.Flush();

        Assert.Equal(["level=3 money=20", "level=4 money=20"], store.Kept);
        Assert.Equal(2, store.FlushCount);
    }

    [Fact]
    public void AValueReadIsThereWithoutAWriteAndAMissingKeyGivesTheDefault()
    {
        var store = new NotingStore(("sound", 0));

        // The stored 0 wins over the default 1, so zero is not taken for missing. HasKey("level")
        // is asked after GetInt gave its default, which shows that reading does not add the key.
        Assert.Equal((0, true, 7, false), (store.GetInt("sound", 1), store.HasKey("sound"), store.GetInt("level", 7), store.HasKey("level")));
        Assert.Empty(store.Kept);
    }

    [Fact]
    public void TheStoreInMemoryHasNoFileAndKeepsItsValuesForTheRun()
    {
        var store = StoredSettings.InMemory();
        store.SetInt("level", 5);
        store.WaitForWrites();

        Assert.Null(store.FilePath);
        Assert.Equal(5, store.GetInt("level"));
    }
}
