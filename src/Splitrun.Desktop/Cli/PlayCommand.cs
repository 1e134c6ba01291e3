using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using BraskTemplate;
using Splitrun.Desktop.Host;
using Splitrun.Desktop.Tools;
using Splitrun.Engine.Services;
using Splitrun.Game.Levels;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;
using Splitrun.Desktop.Platform;
using Splitrun.Desktop.Demo;
using Splitrun.Desktop.Startup;
using Splitrun.Desktop.Storage;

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
        // What the window needs as it opens is made meanwhile (the icon, entries found in libraries).
        var opening = WindowOpening.Start();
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
            return Run(args, stdout, stderr, reaching, opening);
        }
        finally
        {
            // Closed before the process ends: the graphics driver's hooks run as the connection closes.
            reaching.GetAwaiter().GetResult()?.Dispose();
        }
    }

    private static int Run(string[] args, TextWriter stdout, TextWriter stderr, Task<DisplayConnection?> reaching, WindowOpening opening)
    {
        if (Options(args, stdout, stderr, out var options) is int done) return done;
        if (reaching.GetAwaiter().GetResult() is null)
        {
            stderr.WriteLine(DisplayCheck.Message);
            return CommandLine.BadInput;
        }

        // The window opens as the player left it, unless the run asks for a size (tests and tools do).
        var memory = options.SizeGiven || options.Demo || (options.Run.SettingsFile ?? UserFolders.Current().SettingsFile) is not { } settings
            ? null
            : new WindowMemory(WindowPlacement.NextTo(settings), m => stderr.WriteLine($"splitrun: {m}"));
        // Until the files are written: a signal from now on closes the game as the close button does.
        using var signals = new CloseSignals();
        // This thread goes straight on to opening the window, which is most of the time to the first frame,
        // and the game boots meanwhile. In the JIT build a worker builds the host and starts the boot: compiling
        // what those need would hold this thread tens of milliseconds. The native build builds them here in a
        // fraction of a millisecond, less than handing them to a worker costs on a busy machine.
        DesktopHost? host = null;
        (DesktopHost Host, Task<(GameRun? Run, FrameRunner Runner)> Boot) Build()
        {
            var window = new RaylibWindow(options, memory, step => host?.Mark(step), m => stderr.WriteLine($"splitrun: {m}"), opening);
            host = new DesktopHost(options, stderr, window) { Signals = signals };
            return (host, StartBoot(options, host, stderr));
        }

        var building = RuntimeFeature.IsDynamicCodeCompiled ? Task.Run(Build) : Task.FromResult(Build());
        // Not waited for: whatever it has not compiled by the first frame is compiled where it is met.
        _ = Task.Run(WarmUp.DrawingCode);
        RaylibWindow.OpenNative(options, memory);
        double opened = DesktopHost.SinceStart();
        var (built, boot) = building.GetAwaiter().GetResult();
        built.Mark("opened", opened);
        using (built)
        {
            return Play(options, built, stderr, boot);
        }
    }

    /// <summary>
    /// <c>splitrun play</c> with its arguments, in a window that is not there: the same loop, files and
    /// messages as the player's window, nothing drawn. The caller works the window (its size, devices, close).
    /// </summary>
    internal static int RunHeadless(string[] args, TextWriter stdout, TextWriter stderr, HeadlessWindow window)
    {
        if (Options(args, stdout, stderr, out var options) is int done) return done;
        using var host = new DesktopHost(options, stderr, window);
        return Play(options, host, stderr, StartBoot(options, host, stderr));
    }

    // The options, or the exit code of a run that ends before the window opens (help, a usage error, an unusable save).
    private static int? Options(string[] args, TextWriter stdout, TextWriter stderr, out PlayOptions options)
    {
        try
        {
            options = PlayOptions.Parse(args);
        }
        catch (UsageException e)
        {
            options = null!;
            return CommandLine.Fail(stderr, "splitrun play", e.Message);
        }

        if (options.Help) return CommandLine.PrintUsage(stdout, PlayOptions.Usage);
        if (SaveFile(options) is not null && SettingsOption.DefaultFileProblem() is { } problem) return CommandLine.Fail(stderr, "splitrun play", problem);
        if (options.Input is null && options.Run.SettingsFile is null && !options.Demo && SaveFile(options) is null)
            stderr.WriteLine("splitrun: no home folder to keep progress in: this game's progress lasts until it closes");
        return null;
    }

    /// <summary>
    /// The game's boot (sound device, scene, level, sounds, its first frame, the glyphs of its texts), on a
    /// worker, to run while the window opens: neither needs the other, and no input can come before there is a
    /// window. Its failures are met where it is waited for.
    /// </summary>
    private static Task<(GameRun? Run, FrameRunner Runner)> StartBoot(PlayOptions options, DesktopHost host, TextWriter stderr) => Task.Run(() =>
    {
        host.OpenAudio();
        var (run, runner) = Boot(options, host, new ConsoleLog(stderr));
        runner.Frame();
        host.PrepareFonts(runner.World);
        return (run, runner);
    });

    // Opens the window (unless it is open) as the game boots, runs the host's loop, then writes what the run was asked to write.
    private static int Play(PlayOptions options, DesktopHost host, TextWriter stderr, Task<(GameRun? Run, FrameRunner Runner)> boot)
    {
        GameRun? run = null;
        FrameRunner runner;
        try
        {
            host.OpenWindow();
            (run, runner) = boot.GetAwaiter().GetResult();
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
            return CommandLine.Fail(stderr, "splitrun play", $"settings file {options.Run.SettingsFile ?? SaveFile(options)}: {e.Message}");
        }

        if (options.RecordFile is { } record && run?.Recording is not null)
        {
            try
            {
                var level = run.Start?.Level;
                File.WriteAllText(record, run.RecordedScript($"recorded by splitrun play{(level is int n ? $", level {n}" : "")}: replay with splitrun sim --input"));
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

    // The player's own save: a run that plays a script keeps its settings in memory, as the sim does, unless --settings names a file.
    private static string? SaveFile(PlayOptions options) => options.Input is null ? UserFolders.Current().SettingsFile : null;

    // Builds the world with the host's services, loads the scene and lays it out for the window's size.
    private static (GameRun? Run, FrameRunner Runner) Boot(PlayOptions options, DesktopHost host, ILog log)
    {
        if (options.Demo)
        {
            var demo = DemoScene.Create(log, options.DemoMinis, moving: !options.DemoStill, extras: !options.DemoStill,
                shotSize: (options.Width, options.Height), clock: new SystemClock(), input: host.Devices, screenshots: host.Screenshots);
            DemoScene.Boot(demo);
            host.Layout(demo);
            return (null, new FrameRunner(demo, options.Run));
        }

        var run = SessionBuilder.Build(options.Run, new RunHost
        {
            Services = new HostServices
            {
                Log = log,
                Audio = host.Audio,
                Vibrator = new RecordingVibrator(),
                Clock = new SystemClock(),
                Input = host.Devices,
                Screenshots = host.Screenshots,
            },
            ScreenshotFolder = UserFolders.Current().Pictures,
            SaveFile = SaveFile(options),
            OpenSettings = file => SettingsFile.Open(file, log),
            KeepEvents = options.ReportFile is not null,
            Record = options.RecordFile is not null,
            // Used only where the manifest asks for generated levels above the last.
            GeneratedLevels = MadeLevels.Open(workers: 2),
        });
        if (options.Watch) host.Watch = new LevelWatch(run.Session);
        run.Boot();
        host.Layout(run.World);
        return (run, run.Runner);
    }
}
