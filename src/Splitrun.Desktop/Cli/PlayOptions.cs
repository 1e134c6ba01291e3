using System.Globalization;

namespace Splitrun.Desktop.Cli;

/// <summary>A screenshot of the window to write once game time reaches <see cref="Seconds"/>.</summary>
internal readonly record struct ScheduledScreenshot(double Seconds, string File);

/// <summary>The options of <c>splitrun play</c>.</summary>
internal sealed class PlayOptions
{
    public int? Level { get; private set; }
    public string? Platform { get; private set; }
    public string? SettingsFile { get; private set; }
    public string? LevelsDirectory { get; private set; }
    public int? Seed { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public bool Fullscreen { get; private set; }
    public string? Input { get; private set; }
    public long? Frames { get; private set; }

    /// <summary>Where to write the run's summary (the sim's JSON) when the window closes.</summary>
    public string? Report { get; private set; }
    public List<ScheduledScreenshot> Screenshots { get; } = new();

    /// <summary>The hidden demo scene instead of the game, for looking at the renderer on its own.</summary>
    public bool Demo { get; private set; }

    /// <summary>The demo standing still, without UI or vignette: the window shows just the camera's view (hidden <c>--demo-still</c>).</summary>
    public bool DemoStill { get; private set; }

    /// <summary>Minis in the demo's crowd (hidden <c>--demo-minis N</c>).</summary>
    public int DemoMinis { get; private set; } = 120;

    /// <summary>Prints the start-up time to the first frame on exit (hidden <c>--timing</c>).</summary>
    public bool Timing { get; private set; }

    /// <summary>A run that must come out the same every time: scripted, counted or captured.</summary>
    public bool FixedStep => Input is not null || Frames is not null || Screenshots.Count > 0;

    /// <summary>Parses the arguments after <c>play</c>; a bad one throws <see cref="UsageException"/> with a one-line message.</summary>
    public static PlayOptions Parse(IReadOnlyList<string> args)
    {
        var o = new PlayOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "play" when i == 0:
                    break;
                case "--level":
                    o.Level = PositiveInt(a, Value(args, ref i));
                    break;
                case "--platform":
                    string p = Value(args, ref i);
                    if (p is not ("desktop" or "android" or "ios")) throw new UsageException($"--platform: expected desktop, android or ios, got '{p}'");
                    o.Platform = p;
                    break;
                case "--settings":
                    o.SettingsFile = Value(args, ref i);
                    break;
                case "--levels":
                    o.LevelsDirectory = Value(args, ref i);
                    break;
                case "--seed":
                    string s = Value(args, ref i);
                    if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) throw new UsageException($"--seed: expected an integer, got '{s}'");
                    o.Seed = seed;
                    break;
                case "--size":
                    (o.Width, o.Height) = Size(Value(args, ref i));
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--input":
                    o.Input = Value(args, ref i);
                    break;
                case "--frames":
                    o.Frames = PositiveInt(a, Value(args, ref i));
                    break;
                case "--report":
                    o.Report = Value(args, ref i);
                    break;
                case "--screenshot-at":
                    o.Screenshots.Add(Screenshot(Value(args, ref i)));
                    break;
                case "--demo":
                    o.Demo = true;
                    break;
                case "--demo-still":
                    o.Demo = o.DemoStill = true;
                    break;
                case "--demo-minis":
                    o.DemoMinis = PositiveInt(a, Value(args, ref i));
                    break;
                case "--timing":
                    o.Timing = true;
                    break;
                default:
                    throw new UsageException(a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'");
            }
        }

        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new UsageException($"{args[i]}: missing value");
        return args[++i];
    }

    private static int PositiveInt(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new UsageException($"{option}: expected a positive integer, got '{text}'");
        return n;
    }

    // Below 160 px the UI cannot be read; above 16384 the driver refuses the surface.
    private static (int, int) Size(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 160 and <= 16384 && h is >= 160 and <= 16384)
            return (w, h);
        throw new UsageException($"--size: expected WIDTHxHEIGHT between 160 and 16384, got '{text}'");
    }

    private static ScheduledScreenshot Screenshot(string text)
    {
        int colon = text.IndexOf(':');
        if (colon > 0 && colon < text.Length - 1
            && double.TryParse(text.AsSpan(0, colon), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
            && seconds >= 0 && double.IsFinite(seconds))
            return new ScheduledScreenshot(seconds, text[(colon + 1)..]);
        throw new UsageException($"--screenshot-at: expected SECONDS:FILE, got '{text}'");
    }
}

