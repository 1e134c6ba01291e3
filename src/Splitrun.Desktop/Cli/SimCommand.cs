using BraskTemplate;
using Splitrun.Engine.Services;
using Splitrun.Game.Sim;
using Splitrun.Desktop.Storage;

namespace Splitrun.Desktop.Cli;

/// <summary>`splitrun sim`: plays a level headless and prints one JSON summary.</summary>
public static class SimCommand
{
    public const string Usage = """
        splitrun sim [--level N] [--input SCRIPT] [--dt SECONDS] [--max-time SECONDS] [--seed N]
                 [--settings FILE] [--levels DIR] [--platform desktop|android|ios]
        """;

    private static readonly Option[] Known =
    [
        new("--level"), new("--input"), new("--dt"), new("--max-time"), new("--seed"), new("--settings"), new("--levels"),
        new("--platform"),
    ];


    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (Parse(args) is not { } options) return CommandLine.PrintUsage(stdout, Usage);

        var log = new MemoryLog();
        SimSummary summary;
        try
        {
            summary = FrameRunner.Run(options, new RunHost { Log = log, OpenSettings = file => SettingsFile.Open(file, log) });
        }
        catch (Exception e) when (e is LevelConfigurationException or InputScriptException)
        {
            throw new UsageException(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"settings file {options.SettingsFile}: {e.Message}");
        }
        finally
        {
            foreach (var entry in log.Entries) stderr.WriteLine($"splitrun sim: warning: {CommandLine.OneLine(entry.Message)}");
        }

        stdout.WriteLine(summary.ToJsonText());
        return CommandLine.Ok;
    }

    /// <summary>The sim's options, or none when `--help` was asked for.</summary>
    public static SimOptions? Parse(string[] args)
    {
        var o = new OptionReader(args, Known);
        if (o.Help) return null;
        return SharedOptions.Run(o) with
        {
            Dt = (float)(o.Number("--dt", 0, 1) ?? 1 / 60.0),
            MaxTime = o.Number("--max-time", 0, 24 * 3600),
        };
    }
}
