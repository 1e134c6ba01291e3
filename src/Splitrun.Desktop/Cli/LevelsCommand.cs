using Splitrun.Game.Levels;

namespace Splitrun.Desktop.Cli;

/// <summary>`splitrun levels check [DIR]`: one line per broken level file, exit code 2 if there is any.</summary>
public static class LevelsCommand
{
    public const string Usage = """
        splitrun levels check [DIR]
        """;

    private static readonly (string Name, Func<string[], TextWriter, TextWriter, int> Run)[] Commands =
    [
        ("check", Check),
    ];

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        CommandLine.RunSubcommand("splitrun levels", Usage, Commands, args, stdout, stderr);

    public static int Check(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var o = new OptionReader(args, [], maxPositional: 1);
        if (o.Help) return CommandLine.PrintUsage(stdout, Usage);
        var dir = o.Positional.Count > 0 ? o.Positional[0] : LevelFiles.DefaultDirectory;
        var problems = LevelFiles.Check(dir, out int checkedFiles);
        foreach (var p in problems) stderr.WriteLine(CommandLine.OneLine(p));
        if (problems.Count > 0) return CommandLine.BadInput;
        stdout.WriteLine($"{dir}: {checkedFiles} level files, all playable");
        return CommandLine.Ok;
    }
}
