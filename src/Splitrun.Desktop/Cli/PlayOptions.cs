using System.Globalization;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;

namespace Splitrun.Desktop.Cli;

/// <summary>A screenshot of the window to write once game time reaches <see cref="Seconds"/>.</summary>
internal readonly record struct ScheduledScreenshot(double Seconds, string File);

/// <summary>An animated picture of the run to write (<c>--clip FILE</c>), between two game times.</summary>
internal readonly record struct ClipOptions(string File, double From, double To);

/// <summary>The options of <c>splitrun play</c>.</summary>
internal sealed class PlayOptions
{
    public static string Usage => CommandLine.Describe("splitrun [play] [OPTIONS]", "plays the game in a window", Known);

    public const int DefaultFps = 60;
    /// <summary>The window's size unless told otherwise: the size the headless canvas assumes, so both lay the screens out alike.</summary>
    public static readonly int DefaultWidth = (int)MainCanvas.DefaultScreenSize.X;

    public static readonly int DefaultHeight = (int)MainCanvas.DefaultScreenSize.Y;

    internal static readonly Option[] Known =
    [
        Option.Value("--level", "N", "the level to play (default: the saved level)"),
        Option.Value("--platform", "desktop|android|ios", "the platform the game plays as (default desktop)"),
        Option.Value("--settings", "FILE", "the settings file to read and write instead of the player's own (a run with --input keeps its settings in memory without it)"),
        Option.Value("--levels", "DIR", "plays the level files of DIR instead of the shipped ones"),
        Option.Value("--size", "WxH", $"the window's size in pixels (default {DefaultWidth}x{DefaultHeight}, or as the window was left)"),
        Option.Flag("--fullscreen", "opens fullscreen (F11 toggles)"),
        Option.Value("--seed", "N", "the seed of the game's randomness"),
        Option.Value("--input", "SCRIPT", "plays a script of TIME ACTION entries, a file or inline (as `sim --input`)"),
        Option.Value("--frames", "N", "closes the window after N frames"),
        Option.Value("--fps", "N", $"the frame-rate cap (default {DefaultFps}; 0: as fast as the machine can)"),
        Option.Repeated("--screenshot-at", "SECONDS:FILE", "saves a PNG of the window at that game time (may be repeated)"),
        Option.Value("--report", "FILE", "writes the sim's JSON summary of the run when the window closes"),
        Option.Value("--record", "FILE", "writes what the player did, as a script `sim --input` replays, when the window closes"),
        Option.Flag("--watch", "reloads the level when its file changes (and plays --input again)"),
        Option.Flag("--stay", "keeps the window open for the player once an --input run is over"),
        Option.Value("--clip", "FILE.gif", "records the window into an animated GIF"),
        Option.Value("--clip-span", "FROM:TO", "the game seconds the clip covers (with --clip)"),
        Option.Value("--render-scale", "F|auto", "draws the 3D scene at this share of the window's size, 0.25 to 1, or auto (kept as a setting)"),
        Option.Flag("--demo", "the renderer's demo scene instead of the game (for developers)"),
        Option.Flag("--demo-still", "the demo standing still, without UI or vignette (for developers)"),
        Option.Value("--demo-minis", "N", "minis in the demo's crowd (default 120)"),
        Option.Flag("--timing", "prints the time from start to the first frame on exit"),
    ];

    public bool Help { get; private init; }
    /// <summary>The run the window plays: the options it shares with the sim (level, script, seed, settings, levels, platform).</summary>
    public SimOptions Run { get; private init; } = new();

    public int Width { get; private init; } = DefaultWidth;
    public int Height { get; private init; } = DefaultHeight;
    public bool Fullscreen { get; private init; }

    /// <summary>The size was given with <c>--size</c>: the window then neither opens as remembered nor is remembered.</summary>
    public bool SizeGiven { get; private init; }
    /// <summary>The <c>--input</c> text: the run plays a script, and its settings stay in memory unless <c>--settings</c> names a file.</summary>
    public string? Input { get; private init; }

    /// <summary>A scripted run stays open for the player once the sim would have stopped (<c>--stay</c>).</summary>
    public bool Stay { get; private init; }

    /// <summary>The window closes by itself when the run is over, as the sim stops: a scripted run not told to stay.</summary>
    public bool ClosesWhenOver => Input is not null && !Stay;
    public long? Frames { get; private init; }

    /// <summary>The frame-rate cap; 0 draws as fast as the machine can.</summary>
    public int Fps { get; private init; } = DefaultFps;

    public IReadOnlyList<ScheduledScreenshot> Screenshots { get; private init; } = [];

    /// <summary>
    /// The share of the game area's size the 3D scene is drawn at (0.25 to 1; the UI is always drawn at full
    /// size); 0 for auto, which lowers and raises it to hold the frame cap; none when not given (the stored
    /// setting holds).
    /// </summary>
    public float? RenderScale { get; private init; }

    /// <summary>Where the window writes the sim's summary of the run when it closes.</summary>
    public string? ReportFile { get; private init; }

    /// <summary>Where the window writes what the player did, as a script the sim replays.</summary>
    public string? RecordFile { get; private init; }

    /// <summary>The animated GIF of the run to write, if any (<c>--clip</c>).</summary>
    public ClipOptions? Clip { get; private init; }

    /// <summary>Reload the level when its file changes.</summary>
    public bool Watch { get; private init; }

    /// <summary>The hidden demo scene instead of the game, for looking at the renderer on its own.</summary>
    public bool Demo { get; private init; }

    /// <summary>The demo standing still, without UI or vignette: the window shows just the camera's view (hidden <c>--demo-still</c>).</summary>
    public bool DemoStill { get; private init; }

    /// <summary>Minis in the demo's crowd (hidden <c>--demo-minis N</c>).</summary>
    public int DemoMinis { get; private init; } = 120;

    /// <summary>Prints the start-up time to the first frame on exit (hidden <c>--timing</c>).</summary>
    public bool Timing { get; private init; }

    /// <summary>A run that must come out the same every time: scripted, counted or captured.</summary>
    public bool FixedStep => Input is not null || Frames is not null || Screenshots.Count > 0 || Clip is not null;

    /// <summary>Parses the arguments after <c>play</c>; a bad one throws <see cref="UsageException"/> with a one-line message.</summary>
    public static PlayOptions Parse(IReadOnlyList<string> args)
    {
        var o = new OptionReader(args, Known);
        if (o.Help) return new PlayOptions { Help = true };

        var size = o.Size("--size", 160, 16384);
        return new PlayOptions
        {
            // The window's steps are the sim's default ones; a run the player plays goes on as long as the player does.
            Run = o.Text("--input") is null ? SharedOptions.Run(o) with { MaxTime = double.PositiveInfinity } : SharedOptions.Run(o),
            Width = size?.Width ?? DefaultWidth,
            Height = size?.Height ?? DefaultHeight,
            Fullscreen = o.Flag("--fullscreen"),
            SizeGiven = size is not null,
            Input = o.Text("--input"),
            Stay = o.Flag("--stay"),
            Frames = o.Int("--frames", 1, int.MaxValue),
            Fps = o.Int("--fps", 0, 1000) ?? DefaultFps,
            Screenshots = o.All("--screenshot-at").Select(Screenshot).ToList(),
            ReportFile = o.FileToWrite("--report"),
            RecordFile = o.FileToWrite("--record"),
            Watch = o.Flag("--watch"),
            RenderScale = RenderScaleOf(o.Text("--render-scale")),
            Clip = ParseClip(o),
            Demo = o.Flag("--demo") || o.Flag("--demo-still"),
            DemoStill = o.Flag("--demo-still"),
            DemoMinis = o.Int("--demo-minis", 1, int.MaxValue) ?? 120,
            Timing = o.Flag("--timing"),
        };
    }

    private static float? RenderScaleOf(string? text)
    {
        if (text is null) return null;
        if (text == "auto") return 0;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double f) && f >= 0.25 && f <= 1)
            return (float)f;
        throw OptionReader.Bad("--render-scale", text, "a number from 0.25 to 1, or auto");
    }

    private static ClipOptions? ParseClip(OptionReader o)
    {
        var span = o.Text("--clip-span");
        if (o.FileToWrite("--clip") is not { } file)
            return span is null ? null : throw new UsageException("option --clip-span needs --clip FILE");
        if (span is null) return new ClipOptions(file, 0, double.PositiveInfinity);
        var parts = span.Split(':');
        if (parts.Length == 2 && Seconds(parts[0]) is { } from && Seconds(parts[1]) is { } to && to > from)
            return new ClipOptions(file, from, to);
        throw OptionReader.Bad("--clip-span", span, "FROM:TO in seconds, FROM before TO");
    }

    private static double? Seconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0 && double.IsFinite(s) ? s : null;

    private static ScheduledScreenshot Screenshot(string text)
    {
        int colon = text.IndexOf(':');
        if (colon > 0 && colon < text.Length - 1
            && double.TryParse(text.AsSpan(0, colon), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
            && seconds >= 0 && double.IsFinite(seconds))
            return new ScheduledScreenshot(seconds, text[(colon + 1)..]);
        throw OptionReader.Bad("--screenshot-at", text, "SECONDS:FILE");
    }
}
