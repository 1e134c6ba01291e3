using System.Globalization;

namespace Splitrun.Desktop.Cli;

/// <summary>How an option is written: with a value, as a bare flag, or with a value and any number of times.</summary>
public enum OptionKind
{
    Value,
    Flag,
    Repeated,
}

/// <summary>
/// One option a command knows, with what its value is (<see cref="Arg"/>, "N", "FILE") and one line of what it
/// does for `--help`; a hidden one is left out of the list an unknown option prints and of the help.
/// </summary>
public readonly record struct Option(string Name, OptionKind Kind = OptionKind.Value, bool Hidden = false)
{
    public string Arg { get; init; } = "";

    public string Meaning { get; init; } = "";

    public static Option Flag(string name) => new(name, OptionKind.Flag);

    public static Option Flag(string name, string meaning) => new(name, OptionKind.Flag) { Meaning = meaning };

    public static Option Repeated(string name) => new(name, OptionKind.Repeated);

    public static Option Repeated(string name, string arg, string meaning) => new(name, OptionKind.Repeated) { Arg = arg, Meaning = meaning };

    public static Option Value(string name, string arg, string meaning) => new(name) { Arg = arg, Meaning = meaning };

    /// <summary>How the help shows it: the name and its value.</summary>
    public string Shown => Arg.Length == 0 ? Name : $"{Name} {Arg}";
}

/// <summary>
/// The one reader of every command's options: `--name value` and `--name=value`, flags, options that may be
/// repeated, positional arguments and `--help`. Every mistake is a <see cref="UsageException"/> worded the same
/// for every command.
/// </summary>
public sealed class OptionReader
{
    private readonly Dictionary<string, List<string>> values = new(StringComparer.Ordinal);
    private readonly List<string> positional = new();

    public OptionReader(IReadOnlyList<string> args, IReadOnlyList<Option> known, int maxPositional = 0)
    {
        // Help wins over any other mistake on the line.
        Help = args.Any(a => a is "--help" or "-h");
        if (Help) return;

        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                if (positional.Count >= maxPositional) throw new UsageException($"unexpected argument '{arg}'");
                positional.Add(arg);
                continue;
            }

            int eq = arg.IndexOf('=');
            string name = eq > 0 ? arg[..eq] : arg;
            // Every command knows --help; only its spelling with a value is wrong.
            if (name == "--help") throw new UsageException("option --help takes no value");
            var option = Find(known, name);
            string value;
            if (option.Kind == OptionKind.Flag)
            {
                if (eq > 0) throw new UsageException($"option {name} takes no value");
                value = "";
            }
            else if (eq > 0)
            {
                value = arg[(eq + 1)..];
            }
            else
            {
                // A value that starts with `--` is most likely the next option; `--name=--value` passes one.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option {name} needs a value");
                value = args[++i];
            }

            if (!values.TryGetValue(name, out var list)) values[name] = list = new List<string>();
            else if (option.Kind != OptionKind.Repeated) throw new UsageException($"option {name} is given twice");
            list.Add(value);
        }
    }

    /// <summary>`--help` or `-h` was given: the command prints its usage and exits 0.</summary>
    public bool Help { get; }

    public IReadOnlyList<string> Positional => positional;

    public bool Flag(string name) => values.ContainsKey(name);

    public string? Text(string name) => values.TryGetValue(name, out var v) ? v[0] : null;

    /// <summary>Every value of a repeated option, in the order given.</summary>
    public IReadOnlyList<string> All(string name) => values.TryGetValue(name, out var v) ? v : Array.Empty<string>();

    public int? Int(string name, int min, int max)
    {
        if (Text(name) is not { } v) return null;
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) || i < min || i > max)
            throw Bad(name, v, min == int.MinValue && max == int.MaxValue ? "a whole number"
                : max == int.MaxValue ? $"a whole number from {min} up" : $"a whole number from {min} to {max}");
        return i;
    }

    /// <summary>A number above <paramref name="above"/> and at most <paramref name="max"/>.</summary>
    public double? Number(string name, double above, double max)
    {
        if (Text(name) is not { } v) return null;
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !(d > above) || d > max)
            throw Bad(name, v, $"a number above {Num(above)} and at most {Num(max)}");
        return d;
    }

    /// <summary>
    /// A number from <paramref name="min"/> to <paramref name="max"/> as the float the game uses: checked after
    /// the conversion, so a value that only a double holds (1e-300 is 0 as a float) is refused.
    /// </summary>
    public float? Float(string name, float min, float max)
    {
        if (Text(name) is not { } v) return null;
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f >= min) || !(f <= max))
            throw Bad(name, v, $"a number from {Num(min)} to {Num(max)}");
        return f;
    }

    /// <summary>A folder that must exist.</summary>
    public string? Folder(string name)
    {
        if (Text(name) is not { } v) return null;
        if (!Directory.Exists(v)) throw new UsageException($"option {name}: no folder '{v}'");
        return v;
    }

    /// <summary>A file the command will write: not a folder, and in a folder that exists.</summary>
    public string? FileToWrite(string name)
    {
        if (Text(name) is not { } v) return null;
        if (v.Length == 0) throw Bad(name, v, "a file name");
        if (Directory.Exists(v)) throw new UsageException($"option {name}: '{v}' is a folder, not a file");
        var dir = Path.GetDirectoryName(Path.GetFullPath(v));
        if (dir is not null && !Directory.Exists(dir)) throw new UsageException($"option {name}: no folder '{dir}' for '{v}'");
        return v;
    }

    /// <summary>A size given as WIDTHxHEIGHT, each side within <paramref name="min"/> to <paramref name="max"/>.</summary>
    public (int Width, int Height)? Size(string name, int min, int max)
    {
        if (Text(name) is not { } v) return null;
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= min && w <= max && h >= min && h <= max)
            return (w, h);
        throw Bad(name, v, $"WIDTHxHEIGHT with sides from {min} to {max}");
    }

    public static UsageException Bad(string name, string value, string expected) =>
        new($"option {name}: '{value}' is not {expected}");

    private static Option Find(IReadOnlyList<Option> known, string name)
    {
        foreach (var o in known)
            if (o.Name == name) return o;
        throw new UsageException($"unknown option '{name}' (known: {string.Join(", ", known.Where(o => !o.Hidden).Select(o => o.Name).Append("--help"))})");
    }

    private static string Num(double d) => d.ToString(CultureInfo.InvariantCulture);

    private static string Num(float f) => f.ToString(CultureInfo.InvariantCulture);
}
