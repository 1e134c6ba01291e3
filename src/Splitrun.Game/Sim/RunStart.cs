using System.Globalization;
using Splitrun.Engine.Services;

namespace Splitrun.Game.Sim;

/// <summary>
/// What a run starts from: the level, the platform, the seed and the stored values the game reads at start.
/// A script may name any of it (<c>level 2</c>, <c>platform android</c>, <c>seed 7</c>, <c>stored money 60</c>);
/// a recording names all of it, so its replay starts where the recorded run did. The command line wins where
/// it names the same thing.
/// </summary>
public sealed record RunStart
{
    public static readonly string[] Words = ["level", "platform", "seed", "stored"];

    public int? Level { get; init; }
    public RuntimePlatform? Platform { get; init; }
    public int? Seed { get; init; }

    /// <summary>The store's values at start, by key; null when the script names none (a fresh store).</summary>
    public IReadOnlyDictionary<string, int>? Stored { get; init; }

    public static string PlatformName(RuntimePlatform p) => p switch
    {
        RuntimePlatform.Android => "android",
        RuntimePlatform.Ios => "ios",
        _ => "desktop",
    };

    public static RuntimePlatform? ParsePlatform(string name) => name.ToLowerInvariant() switch
    {
        "desktop" => RuntimePlatform.Desktop,
        "android" => RuntimePlatform.Android,
        "ios" => RuntimePlatform.Ios,
        _ => null,
    };

    /// <summary>A stored key a script can name: one word of letters, digits, '-', '_' or '.'.</summary>
    public static bool IsScriptKey(string key) =>
        key.Length is > 0 and <= 64 && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    /// <summary>The script entries that name this start, one a line, in a fixed order.</summary>
    public IEnumerable<string> Entries()
    {
        if (Level is int level) yield return string.Create(CultureInfo.InvariantCulture, $"level {level}");
        if (Platform is { } platform) yield return $"platform {PlatformName(platform)}";
        if (Seed is int seed) yield return string.Create(CultureInfo.InvariantCulture, $"seed {seed}");
        if (Stored is null) yield break;
        foreach (var (key, value) in Stored.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (IsScriptKey(key)) yield return string.Create(CultureInfo.InvariantCulture, $"stored {key} {value}");
        }
    }
}
