using BraskTemplate;
using Splitrun.Engine.Services;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;
using Splitrun.Desktop.Storage;
using Splitrun.Desktop.Tools;

namespace Splitrun.Desktop.Cli;

/// <summary>`splitrun sim`: plays a level headless and prints one JSON summary.</summary>
public static class SimCommand
{
    public static string Usage => CommandLine.Describe("splitrun sim [OPTIONS]", "plays a level headless and prints one JSON summary of the run", Known);

    internal static readonly Option[] Known =
    [
        Option.Value("--level", "N", "the level to play (default: the stored level, 1 with fresh settings)"),
        Option.Value("--input", "SCRIPT", "what the player does: a script file, or inline TIME ACTION entries split by ';'"),
        Option.Value("--dt", "SECONDS", FormattableString.Invariant($"the frame time, {SimOptions.MinFrameTime} to {SimOptions.MaxFrameTime} (default 1/60)")),
        Option.Value("--max-time", "SECONDS", "stops the run at this game time (default 120)"),
        Option.Value("--seed", "N", "the seed of the game's randomness (default 1)"),
        Option.Value("--settings", "FILE", "reads and writes this settings file (default: fresh settings kept in memory)"),
        Option.Value("--levels", "DIR", "plays the level files of DIR instead of the shipped ones"),
        Option.Value("--platform", "desktop|android|ios", "the platform the game plays as (default desktop)"),
    ];


    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (Parse(args) is not { } options) return CommandLine.PrintUsage(stdout, Usage);

        var log = new MemoryLog();
        SimSummary summary;
        // Levels above the last are made as the window makes them, where the manifest asks for them; the sim
        // waits for each as the window does, so a script plays the same in both. Ending the run drops the next.
        using var generated = MadeLevels.Open(ProcessTrialWorker.DefaultCount);
        try
        {
            summary = FrameRunner.Run(options, new RunHost { Services = new HostServices { Log = log }, OpenSettings = file => SettingsFile.Open(file, log), GeneratedLevels = generated });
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
            Dt = o.Float("--dt", SimOptions.MinFrameTime, SimOptions.MaxFrameTime) ?? SimOptions.FrameTime,
            MaxTime = o.Number("--max-time", 0, 24 * 3600),
        };
    }
}
