using System.Text.Json;
using BraskTemplate;
using Splitrun.Engine.Services;
using Splitrun.Game.Sim;

namespace Splitrun.Desktop.Cli;

/// <summary>`splitrun sim`: plays a level headless and prints one JSON summary.</summary>
public static class SimCommand
{
    private static readonly string[] Known =
        { "--level", "--input", "--dt", "--max-time", "--seed", "--settings", "--levels", "--platform" };

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var options = Parse(args);
        var log = new MemoryLog();
        SimSummary summary;
        try
        {
            summary = SimRunner.Run(options, log);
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

        stdout.WriteLine(summary.ToJson().ToJsonString(Json));
        return CommandLine.Ok;
    }

    public static SimOptions Parse(string[] args)
    {
        var o = new OptionReader(args, Known);
        var input = o.Text("--input");
        InputScript script;
        try
        {
            script = input is null ? InputScript.Empty : InputScript.FromArgument(input);
        }
        catch (InputScriptException e)
        {
            throw new UsageException(e.Message);
        }

        var levels = o.Text("--levels");
        if (levels is not null && !Directory.Exists(levels)) throw new UsageException($"option --levels: no folder '{levels}'");
        // Without --settings the run keeps a fresh store in memory: a sim never touches the player's save.
        var settings = o.Text("--settings") is { } file ? SettingsOption.Check(file) : null;

        return new SimOptions
        {
            Level = o.Int("--level", 1, int.MaxValue),
            Script = script,
            Dt = (float)(o.Number("--dt", 0, 1) ?? 1 / 60.0),
            MaxTime = o.Number("--max-time", 0, 24 * 3600) ?? 120,
            Seed = o.Int("--seed", int.MinValue, int.MaxValue) ?? 1,
            SettingsFile = settings,
            LevelsDirectory = levels,
            Platform = ParsePlatform(o.Text("--platform")),
        };
    }

    public static RuntimePlatform ParsePlatform(string? text) => text switch
    {
        null or "desktop" => RuntimePlatform.Desktop,
        "android" => RuntimePlatform.Android,
        "ios" => RuntimePlatform.Ios,
        _ => throw new UsageException($"option --platform: '{text}' is not one of desktop, android, ios"),
    };
}
