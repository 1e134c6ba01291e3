using System.Globalization;
using Splitrun.Engine.Services;
using Splitrun.Game.Sim;

namespace Splitrun.Desktop.Cli;

/// <summary>The options `play` and `sim` share, read and checked alike so both commands say the same words.</summary>
internal static class SharedOptions
{
    public static RuntimePlatform? PlatformOption(OptionReader o) => o.Text("--platform") switch
    {
        null => null,
        "desktop" => RuntimePlatform.Desktop,
        "android" => RuntimePlatform.Android,
        "ios" => RuntimePlatform.Ios,
        var text => throw new UsageException($"option --platform: '{text}' is not one of desktop, android, ios"),
    };

    /// <summary>The run's options both commands take: level, script, seed, settings, levels folder and platform.</summary>
    public static SimOptions Run(OptionReader o) => new()
    {
        Level = o.Int("--level", 1, int.MaxValue),
        Script = Script(o) ?? InputScript.Empty,
        Seed = o.Int("--seed", int.MinValue, int.MaxValue),
        // Without --settings the run keeps a store in memory: a sim, or a window playing a script, never touches the player's save.
        SettingsFile = SettingsFile(o),
        LevelsDirectory = o.Folder("--levels"),
        Platform = PlatformOption(o),
    };

    public static string? SettingsFile(OptionReader o)
    {
        var file = o.Text("--settings");
        if (file is "") throw OptionReader.Bad("--settings", file, "a file name");
        return file is null ? null : SettingsOption.Check(file);
    }

    /// <summary>The `--input` script: a file if one is there, inline text otherwise, none if the option is absent.</summary>
    public static InputScript? Script(OptionReader o)
    {
        var text = o.Text("--input");
        if (text is null) return null;
        if (!File.Exists(text) && LooksLikePath(text))
            throw new UsageException($"option --input: no file '{text}' (nor a script of TIME ACTION entries)");
        try
        {
            return InputScript.FromArgument(text);
        }
        catch (InputScriptException e)
        {
            throw new UsageException(e.Message);
        }
    }

    // One entry that does not start with a time, and reads like a file name: a folder in it, an extension, or one word.
    internal static bool LooksLikePath(string text)
    {
        var t = text.Trim();
        if (t.Length == 0 || t.IndexOfAny([';', '\n']) >= 0) return false;
        var first = t.Split(' ', '\t')[0];
        if (double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out _)) return false;
        return t.IndexOfAny(['/', '\\']) >= 0 || Path.HasExtension(t) || first.Length == t.Length;
    }
}
