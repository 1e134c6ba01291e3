/*
 * Maps the argument array to one command's run and returns the process exit code. Run hands empty
 * or option-led arguments to play untouched, and otherwise strips the first word and switches on
 * it. RunSubcommand repeats that step one level down, over a table the parent supplies. Guard
 * turns a UsageException from a command into a line on stderr and exit code 2, so commands can
 * throw on bad input instead of passing codes back. Describe, Line and UsageOf build the help text
 * in layers, each adding its own indent.
 */
using System.Reflection;
using Splitrun.Desktop.Bench;

namespace Splitrun.Desktop.Cli;

/// <summary>`splitrun [play] ...`, `splitrun sim ...`, `splitrun levels check [DIR]`, `splitrun bench-render ...`.</summary>
public static class CommandLine
{
    public const int Ok = 0;
    /// <summary>
    /// Fail returns this for a usage mistake, and `levels check` for a level with problems. It
    /// differs from LevelsCommand.Unsolved, which is 1, so a script can tell the two apart.
    /// </summary>
    public const int BadInput = 2;

    /// <summary>Every command, as the unknown-command message lists them.</summary>
    public static readonly string[] Commands = ["play", "sim", "levels", "settings", "icon", "bench-render", "help", "version"];

    public static string Usage => UsageOf(PlayOptions.Usage, SimCommand.Usage, LevelsCommand.Usage, SettingsChurnCommand.Usage, IconCommand.Usage, RenderBench.Usage,
        "splitrun --help, splitrun COMMAND --help" + Line("this help, or one command's"),
        "splitrun --version" + Line("the version of this build"));

    /// <summary>The version the build was given.</summary>
    public static string Version { get; } =
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>Whether the command line plays the game: `play`, or options alone.</summary>
    public static bool Plays(string[] args) => PlaysWithoutNaming(args) || args[0] == "play";

    /// <summary>
    /// The length test must come first, because the rest reads args[0]. `--x 5` plays; `--help` and
    /// `--version` start with dashes too but belong to the switch in Run.
    /// </summary>
    private static bool PlaysWithoutNaming(string[] args) =>
        args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal) && args[0] is not ("--help" or "-h" or "--version");

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // No command word was given, so the whole array goes on; cutting off the first element
        // would lose an option.
        if (PlaysWithoutNaming(args)) return PlayCommand.Run(args, stdout, stderr);

        var rest = args[1..];
        switch (args[0])
        {
            case "play":
                return PlayCommand.Run(rest, stdout, stderr);
            case "sim":
                // `levels` has no Guard here because RunSubcommand guards each subcommand under
                // its full name.
                return Guard("splitrun sim", stderr, () => SimCommand.Run(rest, stdout, stderr));
            case "levels":
                return LevelsCommand.Run(rest, stdout, stderr);
            case "settings":
                return SettingsChurnCommand.Run(rest, stdout, stderr);
            case "icon":
                return Guard("splitrun icon", stderr, () => IconCommand.Run(rest, stdout));
            case "bench-render":
                return Guard("splitrun bench-render", stderr, () => RenderBench.Run(rest, stdout, stderr));
            case "help" or "--help" or "-h":
                stdout.WriteLine(Usage);
                return Ok;
            case "--version" or "version":
                stdout.WriteLine($"splitrun {Version}");
                return Ok;
            default:
                return Fail(stderr, "splitrun", $"unknown command '{args[0]}' (commands: {string.Join(", ", Commands)}; or options alone, to play)");
        }
    }

    /// <summary>Runs `PARENT NAME ...` for one of <paramref name="commands"/>, or prints the parent's usage for `--help`.</summary>
    internal static int RunSubcommand(string parent, string usage, IReadOnlyList<(string Name, Func<string[], TextWriter, TextWriter, int> Run)> commands,
        string[] args, TextWriter stdout, TextWriter stderr)
    {
        // A command spelt "_name" is the tools' own (a worker process, say): it runs but is not offered.
        var names = string.Join(", ", commands.Where(c => !c.Name.StartsWith('_')).Select(c => c.Name));
        if (args.Length == 0) return Fail(stderr, parent, $"a command is needed (commands: {names})");
        if (args[0] is "--help" or "-h" or "help") return PrintUsage(stdout, usage);
        // The guard carries parent and name, so an error reads `splitrun levels solve: ...`. The
        // subcommand gets the arguments after its own name.
        foreach (var (name, run) in commands)
            if (name == args[0]) return Guard($"{parent} {name}", stderr, () => run(args[1..], stdout, stderr));
        return Fail(stderr, parent, $"unknown command '{args[0]}' (commands: {names})");
    }

    /// <summary>
    /// Only UsageException is caught; any other exception passes through to the caller.
    /// </summary>
    internal static int Guard(string command, TextWriter stderr, Func<int> run)
    {
        try
        {
            return run();
        }
        catch (UsageException e)
        {
            return Fail(stderr, command, e.Message);
        }
    }

    internal static int Fail(TextWriter stderr, string command, string message)
    {
        // An exception's message may span lines; OneLine keeps each failure to a single line of
        // stderr.
        stderr.WriteLine($"{command}: {OneLine(message)}");
        return BadInput;
    }

    internal static int PrintUsage(TextWriter stdout, params string[] usages)
    {
        stdout.WriteLine(UsageOf(usages));
        return Ok;
    }

    /// <summary>"usage:" and each command's lines, indented.</summary>
    internal static string UsageOf(params string[] usages) =>
        "usage:\n" + string.Join("\n", usages.SelectMany(u => u.ReplaceLineEndings("\n").Split('\n')).Select(l => "  " + l));

    internal static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();

    /// <summary>A command's help: its synopsis and what it does, then each option it shows with one line of meaning.</summary>
    internal static string Describe(string synopsis, string meaning, IEnumerable<Option> options)
    {
        var b = new System.Text.StringBuilder(synopsis).Append(Line(meaning));
        // The name is padded to 31 characters, then a space, so meanings line up. A longer name is
        // not cut but pushes its meaning right. Hidden options are still accepted by their
        // command's table, just not listed.
        foreach (var o in options.Where(o => !o.Hidden)) b.Append('\n').Append("  ").Append(o.Shown.PadRight(OptionColumn)).Append(' ').Append(o.Meaning);
        return b.ToString();
    }

    private const int OptionColumn = 31;

    /// <summary>
    /// An empty meaning adds no line at all, rather than a blank indented one.
    /// </summary>
    private static string Line(string meaning) => meaning.Length == 0 ? "" : "\n    " + meaning;
}
