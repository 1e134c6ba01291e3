using System.Globalization;

namespace Splitrun.Desktop.Cli;

/// <summary>Reads `--name value` (or `--name=value`) options against a fixed list; anything else is a usage error.</summary>
public sealed class OptionReader
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly List<string> positional = new();

    public OptionReader(IReadOnlyList<string> args, IReadOnlyCollection<string> known, int maxPositional = 0)
    {
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                if (positional.Count >= maxPositional) throw new UsageException($"unexpected argument '{arg}'");
                positional.Add(arg);
                continue;
            }

            string name = arg, value;
            int eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            else
            {
                if (!known.Contains(name)) throw new UsageException($"unknown option '{name}' (known: {string.Join(", ", known)})");
                if (i + 1 >= args.Count) throw new UsageException($"option {name} needs a value");
                value = args[++i];
            }

            if (!known.Contains(name)) throw new UsageException($"unknown option '{name}' (known: {string.Join(", ", known)})");
            if (!values.TryAdd(name, value)) throw new UsageException($"option {name} is given twice");
        }
    }

    public IReadOnlyList<string> Positional => positional;

    public string? Text(string name) => values.TryGetValue(name, out var v) ? v : null;

    public int? Int(string name, int min, int max)
    {
        if (!values.TryGetValue(name, out var v)) return null;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) || i < min || i > max)
            throw new UsageException($"option {name}: '{v}' is not a whole number from {min} to {max}");
        return i;
    }

    /// <summary>A number above <paramref name="above"/> and at most <paramref name="max"/>.</summary>
    public double? Number(string name, double above, double max)
    {
        if (!values.TryGetValue(name, out var v)) return null;
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !(d > above) || d > max)
            throw new UsageException($"option {name}: '{v}' is not a number above {above.ToString(CultureInfo.InvariantCulture)} and at most {max.ToString(CultureInfo.InvariantCulture)}");
        return d;
    }
}
