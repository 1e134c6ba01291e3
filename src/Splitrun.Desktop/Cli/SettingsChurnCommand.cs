using Splitrun.Engine.Services;
using Splitrun.Desktop.Storage;

namespace Splitrun.Desktop.Cli;

/// <summary>
/// `splitrun settings churn --settings FILE`: rewrites the store as fast as it can until the process is
/// killed. A developer's tool for showing that a kill mid-write never leaves a broken settings file.
/// </summary>
public static class SettingsChurnCommand
{
    public static string Usage => CommandLine.Describe("splitrun settings churn --settings FILE", "rewrites the settings file until killed (for crash tests)", Known);

    internal static readonly Option[] Known = [Option.Value("--settings", "FILE", "the settings file to rewrite")];

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        CommandLine.RunSubcommand("splitrun settings", Usage, [("churn", Churn)], args, stdout, stderr);

    private static int Churn(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var o = new OptionReader(args, Known);
        if (o.Help) return CommandLine.PrintUsage(stdout, Usage);
        var file = o.Text("--settings") ?? throw new UsageException("option --settings FILE is required");
        var store = SettingsFile.Open(file, new MemoryLog());
        for (int i = store.GetInt("money"); ; i++)
        {
            store.SetInt("money", i);
            store.SetInt("level", i % 100 + 1);
        }
    }
}
