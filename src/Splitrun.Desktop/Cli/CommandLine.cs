using System.Reflection;
using Splitrun.Desktop.Bench;

namespace Splitrun.Desktop.Cli;

/// <summary>`splitrun [play] ...`, `splitrun sim ...`, `splitrun levels check [DIR]`, `splitrun bench-render ...`.</summary>
public static class CommandLine
{
    public const int Ok = 0;
    public const int BadInput = 2;

    public static string Usage => UsageOf(PlayOptions.Usage, SimCommand.Usage, LevelsCommand.Usage, SettingsChurnCommand.Usage, RenderBench.Usage, IconCommand.Usage);

    /// <summary>The version the build was given.</summary>
    public static string Version { get; } =
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>Whether the command line plays the game: `play`, or options alone.</summary>
    public static bool Plays(string[] args) => PlaysWithoutNaming(args) || args[0] == "play";

    private static bool PlaysWithoutNaming(string[] args) =>
        args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal) && args[0] is not ("--help" or "-h" or "--version");

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (PlaysWithoutNaming(args)) return PlayCommand.Run(args, stdout, stderr);

        var rest = args[1..];
        switch (args[0])
        {
            case "play":
                return PlayCommand.Run(rest, stdout, stderr);
            case "sim":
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
                return Fail(stderr, "splitrun", $"unknown command '{args[0]}' (commands: play, sim, levels, --help, --version)");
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
        foreach (var (name, run) in commands)
            if (name == args[0]) return Guard($"{parent} {name}", stderr, () => run(args[1..], stdout, stderr));
        return Fail(stderr, parent, $"unknown command '{args[0]}' (commands: {names})");
    }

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
}
