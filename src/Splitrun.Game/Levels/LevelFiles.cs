using System.Globalization;
using BraskTemplate;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Levels;

/// <summary>The level files of a folder: level-N.json served as the template "levels/level-N", and their check.</summary>
public static class LevelFiles
{
    /// <summary>The levels folder copied next to the executable.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "levels");

    public static string FileName(int number) => $"level-{number.ToString(CultureInfo.InvariantCulture)}.json";

    /// <summary>Serves "levels/level-N" from <paramref name="directory"/>; a missing or bad file is a clear error.</summary>
    public static void AddProvider(Resources resources, string directory) =>
        resources.AddProvider(path => Load(path, directory));

    private static Template? Load(string path, string directory)
    {
        if (!TryParseNumber(path, out int number)) return null;
        var file = Path.Combine(directory, FileName(number));
        if (!File.Exists(file)) throw new LevelConfigurationException($"level template \"{path}\" is missing: there is no file {file}");
        return LevelTemplate.Create(LevelFileReader.Read(file));
    }

    /// <summary>"levels/level-" followed by decimal digits without leading zeros.</summary>
    internal static bool TryParseNumber(string path, out int number)
    {
        number = 0;
        if (!path.StartsWith(LevelManager.TemplatePathPrefix, StringComparison.Ordinal)) return false;
        var digits = path.AsSpan(LevelManager.TemplatePathPrefix.Length);
        if (digits.Length == 0 || digits[0] == '0') return false;
        foreach (var c in digits)
        {
            if (c is < '0' or > '9') return false;
        }

        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>Checks one level file on its own: no message when it is playable, else the one that says why not.</summary>
    public static List<string> CheckFile(string file)
    {
        try
        {
            LevelFileReader.Read(file);
            return [];
        }
        catch (LevelConfigurationException e)
        {
            return [e.Message];
        }
    }

    /// <summary>
    /// Checks a folder as the game plays it: its manifest if it has one, every level file, that every level
    /// of the loop has its file, and that no file lies outside the loop where it would never be played.
    /// Returns one message per fault; an empty list means every level is playable.
    /// </summary>
    public static List<string> Check(string directory, out int filesChecked)
    {
        if (!Directory.Exists(directory))
        {
            filesChecked = 0;
            return [$"{directory}: no such folder"];
        }

        LevelLoop loop;
        try
        {
            loop = LevelLoop.Of(directory);
        }
        catch (LevelConfigurationException e)
        {
            var problems = Check(directory, LevelLoop.Counted(directory).Count, out filesChecked);
            problems.Insert(0, e.Message);
            return problems;
        }

        var found = Check(directory, loop.Count, out filesChecked);
        found.AddRange(OutsideTheLoop(directory, loop));
        return found;
    }

    private static IEnumerable<string> OutsideTheLoop(string directory, LevelLoop loop)
    {
        var why = loop.Manifest is { } manifest
            ? $"{Path.GetFileName(manifest)} plays levels 1 to {loop.Count}"
            : $"the game plays levels 1 to {loop.Count}, up to the first missing file {FileName(LevelLoop.ConsecutiveFiles(directory) + 1)}";
        var outside = new SortedDictionary<int, string>();
        foreach (var file in Directory.EnumerateFiles(directory, "level-*.json"))
        {
            if (TryParseNumber("levels/" + Path.GetFileNameWithoutExtension(file), out int n) && n > loop.Count) outside[n] = file;
        }

        foreach (var (n, file) in outside) yield return $"{file}: outside the level loop ({why}): level {n} is never played";
    }

    /// <summary>
    /// Checks every level file of a folder and that templates 1 to <paramref name="levelCount"/> all exist.
    /// Returns one message per fault (one per broken file); an empty list means every level is playable.
    /// </summary>
    public static List<string> Check(string directory, int levelCount, out int filesChecked)
    {
        filesChecked = 0;
        var problems = new List<string>();
        if (!Directory.Exists(directory))
        {
            problems.Add($"{directory}: no such folder");
            return problems;
        }

        var numbers = new SortedDictionary<int, string>();
        foreach (var file in Directory.EnumerateFiles(directory, "level-*.json"))
        {
            var stem = Path.GetFileNameWithoutExtension(file);
            if (TryParseNumber("levels/" + stem, out int n)) numbers[n] = file;
            else problems.Add($"{file}: not a level file name (level-N.json, N without leading zeros)");
        }

        foreach (var (_, file) in numbers)
        {
            filesChecked++;
            try
            {
                LevelFileReader.Read(file);
            }
            catch (LevelConfigurationException e)
            {
                problems.Add(e.Message);
            }
        }

        // One line for a missing run of numbers, so a short folder does not drown its real faults.
        for (int n = 1; n <= levelCount; n++)
        {
            if (numbers.ContainsKey(n)) continue;
            int last = n;
            while (last < levelCount && !numbers.ContainsKey(last + 1)) last++;
            var which = last == n ? FileName(n) : $"{FileName(n)} to {FileName(last)}";
            problems.Add($"{directory}: {which} missing (the game plays levels 1 to {levelCount})");
            if (last == levelCount) break;
            n = last;
        }

        return problems;
    }
}
