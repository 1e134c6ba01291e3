/*
 * Checks how the settings store reads, keeps and writes its file, with every store living in the
 * test process. A test lays down content in a fresh temporary folder, opens it with
 * SettingsFile.Open and judges the values in memory, the lines in MemoryLog and the files left in
 * the folder. Writes run in the background, so after SetInt a test calls WaitForWrites before it
 * reads the disk, or opens the file again, which waits too. Settings builds the content, and
 * OnDisk reads it back without going through the store.
 */
using Splitrun.Desktop.Storage;
using System.Text;
using System.Text.Json.Nodes;
using Splitrun.Engine.Services;

namespace Splitrun.Desktop.Tests.Storage;

public class SettingsFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-settings-").FullName;

    private string File_ => Path.Combine(folder, "settings.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Doubled braces stand for single ones, so the text lands between the braces of the values
    /// object. It is pasted in raw, which lets a test write duplicate keys, comments and broken
    /// escapes that a serializer would not produce.
    /// </summary>
    private static string Settings(string values) => $"{{\"format\": \"splitrun-settings\", \"version\": 1, \"values\": {{{values}}}}}";

    /// <summary>
    /// Parses with the default options, which refuse comments and trailing commas, so it also
    /// proves that the store wrote plain JSON. A value that is not a 32-bit whole number makes the
    /// cast throw.
    /// </summary>
    private static Dictionary<string, int> OnDisk(string file)
    {
        var values = JsonNode.Parse(File.ReadAllBytes(file))!["values"]!.AsObject();
        return values.ToDictionary(p => p.Key, p => (int)p.Value!);
    }

    /// <summary>
    /// Each row holds a label, the file's content, the values to be kept in key order, and a piece
    /// of the warning, or null where none is due. Of a repeated key the last value counts: level 3
    /// and then 7 gives 7. A value that does not fit is dropped rather than rounded or clamped: 3.0
    /// is refused although it is whole, and 99999999999 lies past 2147483647.
    /// </summary>
    public static TheoryData<string, string, string, string?> Tolerated => new()
    {
        { "a byte-order mark", "\uFEFF" + Settings("\"level\": 4, \"money\": 20"), "level=4 money=20", null },
        { "comments", "// saved by hand\n" + Settings("\"level\": 4, /* kept */ \"money\": 20"), "level=4 money=20", null },
        { "trailing commas", "{\"format\": \"splitrun-settings\", \"version\": 1, \"values\": {\"level\": 4, \"money\": 20,},}", "level=4 money=20", null },
        { "a duplicate key", Settings("\"level\": 3, \"money\": 20, \"level\": 7"), "level=7 money=20", "'level' appears twice" },
        { "a text for a number", Settings("\"level\": 4, \"sound\": \"x\", \"money\": 20"), "level=4 money=20", "'sound'" },
        { "a fraction", Settings("\"level\": 3.0, \"money\": 20"), "money=20", "'level'" },
        { "a number past 32 bits", Settings("\"level\": 4, \"money\": 99999999999"), "level=4", "'money'" },
        { "two bad keys", Settings("\"level\": 4, \"sound\": null, \"vibration\": [1], \"money\": 20"), "level=4 money=20", "'sound', 'vibration'" },
    };

    [Theory]
    [MemberData(nameof(Tolerated))]
    public void EveryUsableKeyIsKeptAndOnlyAnUnusableOneIsDropped(string why, string content, string kept, string? warning)
    {
        // The encoder adds no byte-order mark, so the one row about a mark carries it in its own
        // content.
        File.WriteAllText(File_, content, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        var log = new MemoryLog();

        var store = SettingsFile.Open(File_, log);

        // Sorting by ordinal makes the text independent of the order the store holds its keys in.
        Assert.Equal(kept, string.Join(' ', store.Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
        if (warning is null)
        {
            Assert.True(log.Count == 0, $"{why}: {string.Join("; ", log.Entries.Select(e => e.Message))}");
            Assert.False(File.Exists(File_ + ".bad"), why);
            return;
        }

        // One warning naming the keys; the file as it was is kept aside, and stays in place until the next write.
        var line = Assert.Single(log.Entries).Message;
        Assert.Contains(warning, line);
        Assert.Contains(File_ + ".bad", line);
        Assert.Equal(content, File.ReadAllText(File_ + ".bad"));
        Assert.Equal(content, File.ReadAllText(File_));
    }

    /// <summary>
    /// Here one fault costs the whole file, even though the first two rows also hold a good money
    /// value. The third row has to be built from bytes: Settings closes its braces right after
    /// "mon", so they fall inside the key that is still open, followed by 0xFE, a byte that occurs
    /// in no UTF-8 text.
    /// </summary>
    public static TheoryData<string, byte[], string> Unreadable => new()
    {
        { "a lone surrogate as a key", Encoding.UTF8.GetBytes(Settings("\"\\ud800\": 1, \"money\": 5")), "the escape \\ud800 is half of a character pair" },
        { "a lone surrogate as a text", Encoding.UTF8.GetBytes(Settings("\"money\": 5, \"x\": \"\\udc00\"")), "the escape \\udc00 is half of a character pair" },
        { "bytes that are not UTF-8", [.. Encoding.UTF8.GetBytes(Settings("\"mon")), 0xFE, .. "ey\": 5}}"u8.ToArray()], "byte 0xFE is not UTF-8 text" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AFileNoReaderCanReadIsSetAsideWithOneLine(string why, byte[] content, string reason)
    {
        File.WriteAllBytes(File_, content);
        var log = new MemoryLog();

        var store = SettingsFile.Open(File_, log);

        Assert.True(store.Values.Count == 0, why);
        var line = Assert.Single(log.Entries).Message;
        Assert.Contains(reason, line);
        Assert.Contains($"kept it as {File_}.bad and started from the defaults", line);
        // Compared as bytes, because decoding would turn 0xFE into a replacement character and
        // could hide a change in the copy.
        Assert.Equal(content, File.ReadAllBytes(File_ + ".bad"));
    }

    [Fact]
    public void AWriteStoresEveryKeyKeptAndNoneDropped()
    {
        File.WriteAllText(File_, Settings("\"level\": 6, \"sound\": \"x\", \"money\": 20"));
        var store = SettingsFile.Open(File_, new MemoryLog());

        store.SetInt("vibration", 0);
        store.WaitForWrites();

        // Only vibration was set, yet level and money must be there too, since the write replaces
        // the file with all the store holds. The unusable sound was dropped on reading and so does
        // not come back.
        Assert.Equal(new Dictionary<string, int> { ["level"] = 6, ["money"] = 20, ["vibration"] = 0 }, OnDisk(File_));
    }

    [Fact]
    public void AFailedWriteWarnsOnceAndTheValuesLiveOnInMemory()
    {
        // A folder that cannot be made: its parent is a regular file (root ignores read-only folders).
        var blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "a file, not a folder");
        var log = new MemoryLog();
        var store = SettingsFile.Open(Path.Combine(blocker, "splitrun", "settings.json"), log);

        store.SetInt("level", 2);
        store.SetInt("money", 50);
        store.Flush();
        store.WaitForWrites();
        // The wait above has seen the first failure through, so this change meets the broken path
        // afresh and must not log a second line.
        store.SetInt("level", 3);
        store.WaitForWrites();

        Assert.Equal((3, 50), (store.GetInt("level"), store.GetInt("money")));
        // A single line in the log also means that opening the unreachable path logged nothing;
        // the warning came from writing.
        var line = Assert.Single(log.Entries).Message;
        Assert.Contains("could not be written", line);
        Assert.Empty(Directory.EnumerateFiles(folder, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void TwoStoresWritingOneFileAtOnceNeverCollide()
    {
        var logs = new[] { new MemoryLog(), new MemoryLog() };
        var stores = logs.Select(l => SettingsFile.Open(File_, l)).ToArray();

        Parallel.For(0, 2, s =>
        {
            // Store 0 writes 1 to 300 and store 1 writes 1001 to 1300, so the number left on disk
            // tells which store wrote last.
            for (int i = 1; i <= 300; i++)
            {
                stores[s].SetInt("money", s * 1000 + i);
                // Waiting each time makes every write hit the disk while the other store writes too.
                stores[s].WaitForWrites();
            }
        });

        Assert.All(logs, l => Assert.True(l.Count == 0, string.Join("; ", l.Entries.Select(e => e.Message))));
        // The last complete write wins: it is the last of one store or the other.
        Assert.Contains(OnDisk(File_)["money"], new[] { 300, 1300 });
        // Nothing else may remain: no temporary file, and no .bad copy from a store that met a
        // half-written file.
        Assert.Equal(["settings.json"], Directory.EnumerateFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void ALinkedSettingsFileIsWrittenThroughToItsTarget()
    {
        var dotfiles = Directory.CreateDirectory(Path.Combine(folder, "dotfiles")).FullName;
        var target = Path.Combine(dotfiles, "splitrun.json");
        File.WriteAllText(target, Settings("\"level\": 4"));
        var config = Directory.CreateDirectory(Path.Combine(folder, "config")).FullName;
        var link = Path.Combine(config, "settings.json");
        // The link is relative, so it has to be resolved from the config folder that holds it, not
        // from the current directory.
        File.CreateSymbolicLink(link, Path.Combine("..", "dotfiles", "splitrun.json"));

        var store = SettingsFile.Open(link, new MemoryLog());
        Assert.Equal(4, store.GetInt("level"));
        store.SetInt("level", 5);
        store.WaitForWrites();

        // Moving a finished temporary file over the link itself would turn it into a regular file,
        // and LinkTarget would then be null.
        Assert.Equal(Path.Combine("..", "dotfiles", "splitrun.json"), new FileInfo(link).LinkTarget);
        Assert.Equal(5, OnDisk(target)["level"]);
        // Neither folder may keep a temporary file, whichever of them the write was prepared in.
        Assert.Equal(["settings.json"], Directory.EnumerateFileSystemEntries(config).Select(Path.GetFileName));
        Assert.Equal(["splitrun.json"], Directory.EnumerateFileSystemEntries(dotfiles).Select(Path.GetFileName));
    }

    [Fact]
    public void ADanglingLinkIsWrittenThroughToTheTargetItNames()
    {
        // A dotfile manager's link to a file (and a folder) not made yet.
        var config = Directory.CreateDirectory(Path.Combine(folder, "config")).FullName;
        var link = Path.Combine(config, "settings.json");
        File.CreateSymbolicLink(link, Path.Combine("..", "dotfiles", "splitrun", "settings.json"));
        var log = new MemoryLog();

        var store = SettingsFile.Open(link, log);
        // A link to nothing counts as a file not written yet: no values, and, as the empty log
        // shows below, no warning.
        Assert.Empty(store.Values);
        store.SetInt("money", 60);
        store.WaitForWrites();

        Assert.Empty(log.Entries);
        Assert.Equal(Path.Combine("..", "dotfiles", "splitrun", "settings.json"), new FileInfo(link).LinkTarget);
        // Neither dotfiles nor the splitrun folder in it existed, so the write had to make both.
        Assert.Equal(60, OnDisk(Path.Combine(folder, "dotfiles", "splitrun", "settings.json"))["money"]);
        Assert.Equal(["settings.json"], Directory.EnumerateFileSystemEntries(config).Select(Path.GetFileName));
        Assert.Equal(60, SettingsFile.Open(link, log).GetInt("money"));
    }

    [Fact]
    public void ABadValueInAFileNeverRewrittenIsKeptAsideOnceNotAtEveryStart()
    {
        var content = Settings("\"level\": 4, \"sound\": \"x\"");
        File.WriteAllText(File_, content);

        // Every start meets the same bad value and wants to keep the file. The copy already there
        // has to be recognised by its content, or the second start would add a .bad.2.
        for (int start = 0; start < 3; start++) Assert.Equal(4, SettingsFile.Open(File_, new MemoryLog()).GetInt("level"));

        Assert.Equal(["settings.json", "settings.json.bad"], Directory.EnumerateFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Another bad file later is kept beside the first.
        var other = Settings("\"level\": 5, \"sound\": null");
        File.WriteAllText(File_, other);
        SettingsFile.Open(File_, new MemoryLog());
        Assert.Equal(content, File.ReadAllText(File_ + ".bad"));
        Assert.Equal(other, File.ReadAllText(File_ + ".bad.2"));
    }

    [Fact]
    public void EveryChangeIsWrittenOnceEvenWhenTheCallerFlushesAgain()
    {
        var store = SettingsFile.Open(File_, new MemoryLog());

        // Waiting in every pass keeps the changes from merging into one write, so the count must
        // be exactly 5. If each Flush wrote again it would be up to 11: five changes, five flushes
        // and the last one below.
        for (int i = 1; i <= 5; i++)
        {
            store.SetInt("money", i);
            store.Flush();
            store.WaitForWrites();
        }

        store.Flush();
        store.WaitForWrites();
        Assert.Equal(5, store.WriteCount);
        Assert.Equal(5, OnDisk(File_)["money"]);
    }

    [Fact]
    public void ChangesDoNotWaitForTheDiskAndTheLastOneIsWhatStays()
    {
        var store = SettingsFile.Open(File_, new MemoryLog());
        // The two events hold the background write in place: "writing" tells the test that a write
        // has begun, and "gate" keeps it there until the test lets it go.
        using var gate = new ManualResetEventSlim(false);
        using var writing = new ManualResetEventSlim(false);
        // Set before the first change, so the first write is already caught. If the hook ran on
        // the caller's thread, the first SetInt would block on the gate.
        store.BeforeWrite = () =>
        {
            writing.Set();
            gate.Wait();
        };

        store.SetInt("money", 1);
        Assert.True(writing.Wait(TimeSpan.FromSeconds(10)), "the first write never began");
        // The disk is held up: every later change still returns at once.
        for (int i = 2; i <= 100; i++)
        {
            store.SetInt("money", i);
            store.SetInt("level", i);
        }

        // The hook runs before anything reaches the settings file, so there is none while the gate
        // is shut.
        Assert.False(File.Exists(File_));
        // The event stays set, so later writes pass through the hook without stopping.
        gate.Set();
        // Needed before the method ends as well, since both events are disposed there while a
        // pending write would still use them.
        store.WaitForWrites();

        Assert.Equal(new Dictionary<string, int> { ["level"] = 100, ["money"] = 100 }, OnDisk(File_));
        // There were 1 + 2 * 99 = 199 changes. The held write is one, and what changed meanwhile
        // needs at least one more; merging the rest is allowed but not demanded.
        Assert.InRange(store.WriteCount, 2, 199);
    }

    [Fact]
    public void OpeningAFileWaitsForThisProcessesPendingWritesToIt()
    {
        var store = SettingsFile.Open(File_, new MemoryLog());
        store.SetInt("level", 9);

        // A second store on the same path, with no wait in between: an Open that read at once
        // could miss the 9 still on its way to the disk.
        Assert.Equal(9, SettingsFile.Open(File_, new MemoryLog()).GetInt("level"));
    }

    [Fact]
    public void TemporaryFilesOfWritersThatDiedAreCleanedUp()
    {
        File.WriteAllText(File_, Settings("\"level\": 4"));
        // No process has id 0x7ffffffe; a write of a process that still runs is left alone.
        var dead = File_ + ".2147483646.1.tmp";
        // The number after the settings file's name is the process id that decides; this one is
        // the test's own, so it is sure to be running during the Open.
        var live = File_ + $".{Environment.ProcessId}.999.tmp";
        File.WriteAllText(dead, "half a fi");
        File.WriteAllText(live, "being writ");

        SettingsFile.Open(File_, new MemoryLog());

        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
    }
}
