using System.Buffers;
using System.Diagnostics;
using System.Text.Json;
using Splitrun.Engine.Services;
using Splitrun.Engine.Storage;
using Splitrun.Engine.Text;

namespace Splitrun.Desktop.Storage;

/// <summary>
/// The stored settings kept in one JSON file. Every change is written once, atomically (a temporary file of its
/// own, flushed to disk, renamed over the file), so a crash never leaves a half-written file behind.
/// </summary>
/// <remarks>
/// Writes happen on a background writer, so a change costs the caller no disk time. The writer keeps order
/// and writes the newest values: when changes come faster than the disk, the ones in between are folded
/// into the next write, never lost. <see cref="WaitForWrites"/> returns once every change made so far is on
/// disk; opening the same file again, a normal exit and an unhandled exception wait for it too. A kill
/// loses at most the changes of the last few milliseconds, and the file always holds a complete write.
/// A write that fails (a read-only folder, a full disk) is warned about once; the values live on in memory.
/// </remarks>
internal sealed class SettingsFile : StoredSettings
{
    public const string Format = "splitrun-settings";

    /// <summary>A settings file is a few hundred bytes; anything past this is not one of ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    private const int KeyExcerpt = 40;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    // Stores whose writer is busy: opening their file and leaving the process wait for them.
    private static readonly List<SettingsFile> Busy = new();
    private static bool exitHooked;
    private static long tempCounter;

    private readonly string path;
    private readonly ILog log;
    private readonly object gate = new();
    private KeyValuePair<string, int>[]? pending;
    private bool writing;
    private string? failure;
    private bool warnedFailure;
    private int writeCount;

    private SettingsFile(string path, ILog log)
    {
        this.path = path;
        this.log = log;
    }

    public override string FilePath => path;

    /// <summary>Files written so far; changes made while a write was under way share the next one.</summary>
    public int WriteCount => Volatile.Read(ref writeCount);

    /// <summary>Runs on the writer before each write; tests hold the disk up with it.</summary>
    internal Action? BeforeWrite { get; set; }

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A file that is not ours is kept aside as ".bad" and the
    /// defaults are used; an unusable value drops only its key (a copy of the file is kept aside).
    /// </summary>
    public static SettingsFile Open(string path, ILog log)
    {
        var store = new SettingsFile(Path.GetFullPath(path), log);
        store.Read();
        return store;
    }

    protected override void Flushing() => ReportFailure();

    protected override void Keep(IReadOnlyDictionary<string, int> current)
    {
        var snapshot = new KeyValuePair<string, int>[current.Count];
        int i = 0;
        foreach (var pair in current) snapshot[i++] = pair;
        lock (gate)
        {
            pending = snapshot;
            if (writing) return;
            writing = true;
        }

        lock (Busy)
        {
            Busy.Add(this);
            if (!exitHooked)
            {
                exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => DrainAll();
                AppDomain.CurrentDomain.UnhandledException += (_, _) => DrainAll();
            }
        }

        ThreadPool.UnsafeQueueUserWorkItem(static s => s.WriteLoop(), this, preferLocal: false);
    }

    /// <summary>Returns once every change so far is on disk (or its write failed, which is warned about).</summary>
    public override void WaitForWrites()
    {
        WaitIdle(Timeout.InfiniteTimeSpan);
        ReportFailure();
    }

    private bool WaitIdle(TimeSpan timeout)
    {
        lock (gate)
        {
            while (writing)
            {
                if (!Monitor.Wait(gate, timeout)) return false;
            }
        }

        return true;
    }

    private static void DrainAll()
    {
        SettingsFile[] busy;
        lock (Busy) busy = Busy.ToArray();
        foreach (var store in busy) store.WaitIdle(TimeSpan.FromSeconds(5));
    }

    private void WriteLoop()
    {
        while (true)
        {
            KeyValuePair<string, int>[]? snapshot;
            lock (gate)
            {
                snapshot = pending;
                pending = null;
                if (snapshot is null)
                {
                    writing = false;
                    lock (Busy) Busy.Remove(this);
                    Monitor.PulseAll(gate);
                    return;
                }
            }

            try
            {
                BeforeWrite?.Invoke();
                Write(snapshot);
                Interlocked.Increment(ref writeCount);
            }
            catch (Exception e)
            {
                // The writer's own top level: whatever stops a write must not end the game.
                lock (gate) failure ??= e.Message;
            }
        }
    }

    private void ReportFailure()
    {
        string? message;
        lock (gate)
        {
            message = failure;
            failure = null;
            if (message is null || warnedFailure) return;
            warnedFailure = true;
        }

        log.Warning($"settings file {FilePath} could not be written ({message}); the game goes on with its settings in memory");
    }

    private void Write(KeyValuePair<string, int>[] snapshot)
    {
        Array.Sort(snapshot, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, WriteOptions))
        {
            json.WriteStartObject();
            json.WriteString("format", Format);
            json.WriteNumber("version", 1);
            json.WriteStartObject("values");
            foreach (var (k, v) in snapshot) json.WriteNumber(k, v);
            json.WriteEndObject();
            json.WriteEndObject();
        }

        // A linked file (dotfile managers link these) is replaced at its target, so the link stays.
        var target = LinkTarget(path);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // A name of its own per write: two running games on one file never share a temporary file.
        var temp = $"{target}.{Environment.ProcessId}.{Interlocked.Increment(ref tempCounter)}.tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(buffer.WrittenSpan);
                fs.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The file a link (or a chain of links) ends at, which may not exist yet; the path itself when it is no link.</summary>
    private static string LinkTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null) return path;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>"settings.json.bad", or "settings.json.bad.2" and up when an earlier one is still there.</summary>
    private static string FreeAsidePath(string path)
    {
        var bad = path + ".bad";
        for (int n = 2; File.Exists(bad); n++) bad = $"{path}.bad.{n}";
        return bad;
    }

    /// <summary>The copy kept aside that holds exactly what <paramref name="file"/> holds now, if there is one.</summary>
    private static string? KeptAlready(string file)
    {
        var now = File.ReadAllBytes(file);
        var bad = file + ".bad";
        for (int n = 2; File.Exists(bad); n++)
        {
            if (new FileInfo(bad).Length == now.Length && File.ReadAllBytes(bad).AsSpan().SequenceEqual(now)) return bad;
            bad = $"{file}.bad.{n}";
        }

        return null;
    }

    private void Read()
    {
        var file = path;
        SettingsFile[] busy;
        lock (Busy) busy = Busy.FindAll(s => s.FilePath == file).ToArray();
        foreach (var store in busy) store.WaitIdle(Timeout.InfiniteTimeSpan);
        RemoveStaleTemporaries(file);
        // A link to a file not made yet (a dotfile manager's) reads as no file: the first write makes its target.
        if (!File.Exists(LinkTarget(file))) return;

        var problems = new List<string>();
        try
        {
            var read = Parse(ReadCapped(file), problems);
            foreach (var (k, v) in read) Load(k, v);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            var bad = FreeAsidePath(file);
            try
            {
                File.Move(file, bad);
                log.Warning($"settings file {file} could not be read ({e.Message}); kept it as {bad} and started from the defaults");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Warning($"settings file {file} could not be read ({e.Message}) nor kept aside ({moveError.Message}); started from the defaults");
            }

            return;
        }

        if (problems.Count == 0) return;
        string kept;
        try
        {
            // A file the game has not rewritten since is kept aside once, not again at every start.
            if (KeptAlready(file) is { } earlier) kept = $"a copy is kept as {earlier}";
            else
            {
                var copy = FreeAsidePath(file);
                File.Copy(file, copy);
                kept = $"kept a copy as {copy}";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = $"could not keep a copy ({e.Message})";
        }

        log.Warning($"settings file {file}: {string.Join("; ", problems)}; {kept} and went on with the other values");
    }

    private static byte[] ReadCapped(string file)
    {
        using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var bytes = new byte[MaxFileBytes + 1];
        int length = 0, n;
        while (length < bytes.Length && (n = fs.Read(bytes, length, bytes.Length - length)) > 0) length += n;
        if (length > MaxFileBytes) throw new FormatException($"larger than {MaxFileBytes} bytes");
        return bytes[..length];
    }

    /// <summary>The values of a settings file; keys whose value is unusable are left out and named in <paramref name="problems"/>.</summary>
    private static Dictionary<string, int> Parse(ReadOnlyMemory<byte> bytes, List<string> problems)
    {
        using var doc = JsonText.Parse(bytes, ReadOptions);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format
            || !root.TryGetProperty("values", out var obj) || obj.ValueKind != JsonValueKind.Object)
            throw new FormatException("not a settings file of this game");

        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var twice = new List<string>();
        var unusable = new List<string>();
        foreach (var p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name) && !twice.Contains(p.Name)) twice.Add(p.Name);
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
            {
                read[p.Name] = v;
                unusable.Remove(p.Name);
            }
            else
            {
                read.Remove(p.Name);
                if (!unusable.Contains(p.Name)) unusable.Add(p.Name);
            }
        }

        if (unusable.Count > 0)
            problems.Add($"{Keys(unusable)} {(unusable.Count == 1 ? "is not a whole number and was" : "are not whole numbers and were")} dropped");
        if (twice.Count > 0)
            problems.Add($"{Keys(twice)} {(twice.Count == 1 ? "appears" : "appear")} twice, the last value is kept");
        return read;
    }

    private static string Keys(List<string> keys) =>
        string.Join(", ", keys.Select(k => k.Length <= KeyExcerpt ? $"'{k}'" : $"'{k[..KeyExcerpt]}...'"));

    /// <summary>Removes the temporary files that writers which died mid-write left next to <paramref name="file"/>.</summary>
    private static void RemoveStaleTemporaries(string file)
    {
        string target, dir;
        try
        {
            target = LinkTarget(file);
            dir = Path.GetDirectoryName(target)!;
            if (!Directory.Exists(dir)) return;
            var prefix = Path.GetFileName(target) + ".";
            foreach (var temp in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                var middle = Path.GetFileName(temp)[prefix.Length..^".tmp".Length];
                int dot = middle.IndexOf('.');
                if (dot <= 0 || !int.TryParse(middle.AsSpan(0, dot), out int pid) || IsRunning(pid)) continue;
                TryDelete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers do no harm; a folder we cannot list is no reason to stop.
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
