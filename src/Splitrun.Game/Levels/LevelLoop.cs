using System.Text.Json;
using Splitrun.Engine.Text;
using BraskTemplate;

namespace Splitrun.Game.Levels;

/// <summary>
/// How many level templates a folder holds and where play loops back to once the last is won: from the
/// folder's manifest (<c>levels.json</c>), or else the run of level-1.json, level-2.json, ... without a gap,
/// looping back to level 3.
/// </summary>
public sealed record LevelLoop(int Count, int LoopFrom)
{
    public const string ManifestName = "levels.json";
    public const int DefaultLoopFrom = 3;

    /// <summary>The most levels a manifest may count (docs/levels.md): far more than a folder holds, and few enough to list.</summary>
    public const int MaxCount = 10_000;

    /// <summary>The manifest's <c>afterLast</c> values: loop back to <c>loopFrom</c>, or play generated levels for ever.</summary>
    public const string Loop = "loop", Generate = "generate";

    private static readonly string[] Fields = { "count", "loopFrom", "afterLast" };

    /// <summary>Above the last level: generated levels, seeded by the level number, instead of the loop.</summary>
    public bool GeneratedAfterLast { get; init; }

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The manifest the loop was read from; null when it was counted from the files.</summary>
    public string? Manifest { get; init; }

    /// <summary>The loop of a folder. A manifest that cannot be read or used is a clear error naming it and its field.</summary>
    /// <exception cref="LevelConfigurationException">A bad manifest.</exception>
    public static LevelLoop Of(string directory)
    {
        var manifest = Path.Combine(directory, ManifestName);
        return File.Exists(manifest) ? ReadManifest(manifest, directory) : Counted(directory);
    }

    /// <summary>
    /// The loop of a folder without a manifest: as many levels as there are files from level-1.json on
    /// without a gap (at least one, so that a folder without level-1.json says so when it is played), and
    /// the loop back to level 3, or to the last level of a shorter folder.
    /// </summary>
    public static LevelLoop Counted(string directory)
    {
        int count = Math.Max(1, ConsecutiveFiles(directory));
        return new LevelLoop(count, Math.Min(DefaultLoopFrom, count));
    }

    /// <summary>How many of level-1.json, level-2.json, ... the folder holds before the first missing one.</summary>
    public static int ConsecutiveFiles(string directory)
    {
        int n = 0;
        while (File.Exists(Path.Combine(directory, LevelFiles.FileName(n + 1)))) n++;
        return n;
    }

    private static LevelLoop ReadManifest(string file, string directory)
    {
        var bytes = LevelFileReader.ReadBytes(file);
        JsonDocument doc;
        try
        {
            doc = JsonText.Parse(bytes, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new LevelConfigurationException($"{file}: {e.Message}", e);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new LevelConfigurationException($"{file}: the manifest must hold one JSON object {{\"count\": N, \"loopFrom\": N}}");
            foreach (var p in root.EnumerateObject())
            {
                if (Array.IndexOf(Fields, p.Name) < 0)
                    throw new LevelConfigurationException($"{file}: field '{p.Name}' is not a manifest field (known: {string.Join(", ", Fields)})");
            }

            int count = WholeNumber(root, "count", file) ?? Math.Max(1, ConsecutiveFiles(directory));
            if (count < 1) throw new LevelConfigurationException($"{file}: field 'count' is {count}; there must be at least one level");
            if (count > MaxCount) throw new LevelConfigurationException($"{file}: field 'count' is {count}; the game plays at most {MaxCount} levels");
            int loopFrom = WholeNumber(root, "loopFrom", file) ?? Math.Min(DefaultLoopFrom, count);
            if (loopFrom < 1 || loopFrom > count)
                throw new LevelConfigurationException($"{file}: field 'loopFrom' is {loopFrom}; it must lie between 1 and the count ({count})");
            bool generated = false;
            if (root.TryGetProperty("afterLast", out var after))
            {
                var value = after.ValueKind == JsonValueKind.String ? after.GetString() : null;
                if (value is not (Loop or Generate))
                    throw new LevelConfigurationException($"{file}: field 'afterLast' must be \"{Loop}\" or \"{Generate}\" (is {Excerpt(after.GetRawText())})");
                generated = value == Generate;
            }

            return new LevelLoop(count, loopFrom) { Manifest = file, GeneratedAfterLast = generated };
        }
    }

    private static string Excerpt(string raw) => raw.Length <= 24 ? raw : raw[..24] + "…";

    private static int? WholeNumber(JsonElement root, string field, string file)
    {
        if (!root.TryGetProperty(field, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw new LevelConfigurationException($"{file}: field '{field}' must be a whole number (is {v.GetRawText()})");
        return n;
    }
}
