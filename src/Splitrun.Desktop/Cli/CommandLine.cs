namespace Splitrun.Desktop.Cli;

/// <summary>`splitrun [play] ...`, `splitrun sim ...`, `splitrun levels check [DIR]`.</summary>
public static class CommandLine
{
    public const int Ok = 0;
    public const int BadInput = 2;

    public const string Usage = """
        usage:
          splitrun [play] [--level N] [--platform desktop|android|ios] [--settings FILE] [--levels DIR]
                   [--size WxH] [--fullscreen] [--seed N] [--input SCRIPT] [--frames N]
                   [--screenshot-at SECONDS:FILE]...
          splitrun sim [--level N] [--input SCRIPT] [--dt SECONDS] [--max-time SECONDS] [--seed N]
                   [--settings FILE] [--levels DIR] [--platform desktop|android|ios]
          splitrun levels check [DIR]
          splitrun settings churn --settings FILE   (rewrites the store until killed; for crash tests)
        """;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal) && args[0] is not ("--help" or "-h"))
            return PlayCommand.Run(args);

        var rest = args[1..];
        switch (args[0])
        {
            case "play":
                return PlayCommand.Run(rest);
            case "sim":
                return Guard("splitrun sim", stderr, () => SimCommand.Run(rest, stdout, stderr));
            case "levels":
                if (rest.Length == 0 || rest[0] != "check") return Fail(stderr, "splitrun levels", "the only levels command is `levels check [DIR]`");
                return Guard("splitrun levels check", stderr, () => LevelsCommand.Check(rest[1..], stdout, stderr));
            case "settings":
                if (rest.Length == 0 || rest[0] != "churn") return Fail(stderr, "splitrun settings", "the only settings command is `settings churn --settings FILE`");
                return Guard("splitrun settings churn", stderr, () => SettingsChurnCommand.Run(rest[1..]));
            case "help" or "--help" or "-h":
                stdout.WriteLine(Usage);
                return Ok;
            default:
                return Fail(stderr, "splitrun", $"unknown command '{args[0]}' (commands: play, sim, levels check)");
        }
    }

    private static int Guard(string command, TextWriter stderr, Func<int> run)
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

    internal static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}
