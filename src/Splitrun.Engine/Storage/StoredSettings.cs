using System.Text.Json.Nodes;
using System.Text.Json;
using Splitrun.Engine.Services;

namespace Splitrun.Engine.Storage;

/// <summary>
/// Integer settings kept in one JSON file. Every change is written through to disk at once, atomically
/// (temporary file, flush to disk, rename), so a crash never leaves a half-written file behind.
/// </summary>
public sealed class StoredSettings
{
    public const string Format = "splitrun-settings";
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly ILog? log;

    private StoredSettings(string? path, ILog? log)
    {
        FilePath = path;
        this.log = log;
    }

    /// <summary>The backing file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    public int FlushCount { get; private set; }

    public static StoredSettings InMemory() => new(null, null);

    /// <summary>Opens the store at <paramref name="path"/>; a file that is not ours is kept aside as ".bad".</summary>
    public static StoredSettings Open(string path, ILog log)
    {
        var store = new StoredSettings(Path.GetFullPath(path), log);
        store.Read();
        return store;
    }

    /// <summary>The default location: $XDG_CONFIG_HOME/splitrun/settings.json, or the platform's config folder.</summary>
    public static string DefaultPath()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config)) config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (string.IsNullOrEmpty(config)) config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "splitrun", "settings.json");
    }

    public IReadOnlyDictionary<string, int> Values => values;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Sets and writes through: nothing the player stores waits for a later flush.</summary>
    public void SetInt(string key, int value)
    {
        values[key] = value;
        Flush();
    }

    public void Flush()
    {
        FlushCount++;
        if (FilePath is null) return;
        var dir = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(dir);
        var temp = FilePath + ".tmp";
        var doc = new JsonObject { ["format"] = Format, ["version"] = 1 };
        var obj = new JsonObject();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = v;
        doc["values"] = obj;
        var bytes = JsonSerializer.SerializeToUtf8Bytes(doc, SettingsJsonContext.Default.JsonObject);
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }

        File.Move(temp, FilePath, overwrite: true);
    }

    /// <summary>"settings.json.bad", or "settings.json.bad.2" and up when an earlier one is still there.</summary>
    private static string FreeAsidePath(string path)
    {
        var bad = path + ".bad";
        for (int n = 2; File.Exists(bad); n++) bad = $"{path}.bad.{n}";
        return bad;
    }

    private void Read()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllBytes(FilePath));
            if (node is not JsonObject doc || (string?)doc["format"] != Format || doc["values"] is not JsonObject obj)
                throw new FormatException("not a settings file of this game");
            var read = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var (k, v) in obj)
            {
                if (v is not JsonValue jv || !jv.TryGetValue<int>(out var i)) throw new FormatException($"'{k}' is not an integer");
                read[k] = i;
            }

            foreach (var (k, v) in read) values[k] = v;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            var bad = FreeAsidePath(FilePath);
            try
            {
                File.Move(FilePath, bad);
                log?.Warning($"settings file {FilePath} could not be read ({e.Message}); kept it as {bad} and started from the defaults");
            }
            catch (IOException moveError)
            {
                log?.Warning($"settings file {FilePath} could not be read ({e.Message}) nor kept aside ({moveError.Message}); started from the defaults");
            }
        }
    }
}
