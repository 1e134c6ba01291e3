using System.Globalization;
using System.Text.Json;
using BraskTemplate;
using Splitrun.Desktop.Host;
using Splitrun.Engine.Input;
using Splitrun.Engine.Services;
using Splitrun.Engine.Storage;
using Splitrun.Game.Levels;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;

namespace Splitrun.Desktop.Cli;

/// <summary>`splitrun [play]`: the game in a window.</summary>
public static class PlayCommand
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Before any other thread talks to the display or reads the environment.
        ComposeTable.Skip();
        ShaderCache.Check(stderr);
        // raylib ends the process when it cannot reach a display: it is asked first, while the options are
        // read, and its graphics driver loaded meanwhile. The connection is held until the window is closed.
        var reaching = Task.Run(() =>
        {
            var display = DisplayCheck.Connect();
            display?.LoadGraphicsDriver();
            return display;
        });
        try
        {
            return Run(args, stdout, stderr, reaching);
        }
        finally
        {
            // Closed before the process ends: the graphics driver's hooks run as the connection closes.
            reaching.GetAwaiter().GetResult()?.Dispose();
        }
    }

    private static int Run(string[] args, TextWriter stdout, TextWriter stderr, Task<DisplayConnection?> reaching)
    {
        PlayOptions options;
        try
        {
            options = PlayOptions.Parse(args);
        }
        catch (UsageException e)
        {
            return CommandLine.Fail(stderr, "splitrun play", e.Message);
        }

        if (options.Help) return CommandLine.PrintUsage(stdout, PlayOptions.Usage);
        if (options.SettingsFile is null && SettingsOption.DefaultFileProblem() is { } problem) return CommandLine.Fail(stderr, "splitrun play", problem);

        var script = options.Script;

        if (reaching.GetAwaiter().GetResult() is null)
        {
            stderr.WriteLine(DisplayCheck.Message);
            return CommandLine.BadInput;
        }

        // The window opens as the player left it, unless the run asks for a size (tests and tools do).
        var memory = options.SizeGiven || options.Demo
            ? null
            : new WindowMemory(WindowPlacement.NextTo(options.SettingsFile ?? StoredSettings.DefaultPath()), m => stderr.WriteLine($"splitrun: {m}"));
        FrameRunner runner;
        using var host = new DesktopHost(options, stderr, memory);
        var recording = options.RecordFile is null ? null : new InputRecording(host.Devices);
        try
        {
            var log = new ConsoleLog(stderr);
            // The game boots (sound device, scene, level, sounds, its first frame, the glyphs of its texts)
            // while the window opens: neither needs the other, and no input can come before there is a window.
            var boot = Task.Run(() =>
            {
                host.OpenAudio();
                var r = Boot(options, script, host, log, recording);
                r.Frame();
                host.PrepareFonts(r.World);
                return r;
            });
            // Not waited for: whatever it has not compiled by the first frame is compiled where it is met.
            _ = Task.Run(WarmUp.DrawingCode);
            host.OpenWindow();
            runner = boot.GetAwaiter().GetResult();
            host.Mark("scene");
            host.Run(runner, firstStepTaken: true);
            // What the player stored in the last moments is on disk before the process ends.
            runner.World.Services.Settings.WaitForWrites();
        }
        catch (Exception e) when (e is LevelConfigurationException or InputScriptException or UsageException)
        {
            return CommandLine.Fail(stderr, "splitrun play", e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CommandLine.Fail(stderr, "splitrun play", $"settings file {options.SettingsFile ?? StoredSettings.DefaultPath()}: {e.Message}");
        }

        if (options.RecordFile is { } record && recording is not null)
        {
            try
            {
                var level = runner.Summary().Level;
                File.WriteAllText(record, recording.Script(script, $"recorded by splitrun play{(level is int n ? $", level {n}" : "")}: replay with splitrun sim --input"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return CommandLine.Fail(stderr, "splitrun play", $"record {record}: {e.Message}");
            }
        }

        if (options.ReportFile is { } report)
        {
            try
            {
                File.WriteAllText(report, runner.Summary().ToJson().ToJsonString(Json) + Environment.NewLine);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return CommandLine.Fail(stderr, "splitrun play", $"report {report}: {e.Message}");
            }
        }

        if (options.Timing)
        {
            var steps = string.Join(", ", host.StartupSteps.OrderBy(s => s.Milliseconds).Select(s => $"{s.Step} {s.Milliseconds:0}"));
            stderr.WriteLine($"splitrun: first frame after {host.StartupMilliseconds:0} ms ({steps}), {host.FramesDrawn} frames drawn");
            stderr.WriteLine(AllocationReport(host.HostAllocations, host.StepAllocations));
        }
        return CommandLine.Ok;
    }

    // The steady figure leaves out frames that made something to keep: a one-off averaged over the run would
    // make it fall with the run's length.
    internal static string AllocationReport(FrameAllocations host, FrameAllocations step) => string.Create(CultureInfo.InvariantCulture,
        $"splitrun: host frames (input, layout, drawing): {host.SteadyBytesPerFrame:0.##} B a steady frame over {host.SteadyFrames} frames " +
        $"({host.AllocatingFrames} allocated, {host.SteadyBytes} B in all); first use {host.FirstUseBytes / 1024.0:0.#} KB once over " +
        $"{host.FirstUseFrames} frames (keyframes, pictures, font sizes, screenshots)\n" +
        $"splitrun: world steps: {step.AllocatingFrames} of {step.Frames} allocated, {step.SteadyBytes / 1024.0:0.#} KB in all");

    // Builds the world with the host's services, loads the scene and lays it out for the window's size.
    private static FrameRunner Boot(PlayOptions options, InputScript? script, DesktopHost host, ILog log, InputRecording? recording)
    {
        var run = new SimOptions
        {
            Script = script ?? InputScript.Empty,
            Dt = DesktopHost.FixedFrameTime,
            MaxTime = double.PositiveInfinity,
        };
        if (options.Demo)
        {
            var demo = DemoScene.Create(log, options.DemoMinis, moving: !options.DemoStill, extras: !options.DemoStill,
                shotSize: (options.Width, options.Height), clock: new SystemClock(), input: host.Devices, screenshots: host.Screenshots);
            DemoScene.Boot(demo);
            host.Layout(demo);
            return new FrameRunner(demo, run);
        }

        var session = new GameSession(new GameOptions
        {
            Platform = options.Platform,
            SettingsFile = options.SettingsFile ?? StoredSettings.DefaultPath(),
            LevelsDirectory = options.LevelsDirectory,
            Seed = options.Seed ?? 1,
            Scene = new MainSceneValues { Level = options.Level ?? -1, ScreenshotFolder = UserFolders.Pictures() },
            Log = log,
            Audio = host.Audio,
            Vibrator = new RecordingVibrator(),
            Clock = new SystemClock(),
            Input = recording ?? (IInputDevice)host.Devices,
            Screenshots = host.Screenshots,
            // The report needs what happened in play, and a recording the swipes the game saw; else nothing is kept.
            Recorder = options.ReportFile is null && recording is null ? null : new PlayRecorder(),
        });
        var runner = new FrameRunner(session.World, run);
        recording?.Attach(runner, session.Options.Recorder!);
        if (options.Watch) host.Watch = new LevelWatch(session);
        session.Boot();
        host.Layout(session.World);
        return runner;
    }
}
