using BraskTemplate;
using Splitrun.Desktop.Host;
using Splitrun.Engine.Services;
using Splitrun.Engine.Storage;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;

namespace Splitrun.Desktop.Cli;

/// <summary>`splitrun [play]`: the game in a window.</summary>
public static class PlayCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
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

        var script = options.Script;

        // raylib ends the process when it cannot reach a display: ask first.
        if (!DisplayCheck.HasDisplay())
        {
            stderr.WriteLine(DisplayCheck.Message);
            return CommandLine.BadInput;
        }

        using var host = new DesktopHost(options, stderr);
        GameSession? session = null;
        try
        {
            host.OpenAudio();
            var log = new ConsoleLog(stderr);
            // The game boots (scene, level, sounds, its first frame's step) while the window opens: neither
            // needs the other, and no input can come before there is a window.
            var boot = Task.Run(() =>
            {
                var step = Boot(options, host, log, out session);
                step(DesktopHost.FixedFrameTime);
                return step;
            });
            host.OpenWindow();
            var step = boot.GetAwaiter().GetResult();
            host.Mark("scene");
            host.Run(step, script is null ? null : new ScriptedInput(script), firstStepTaken: true);
            // What the player stored in the last moments is on disk before the process ends.
            session?.Close();
        }
        catch (Exception e) when (e is LevelConfigurationException or InputScriptException or UsageException)
        {
            return CommandLine.Fail(stderr, "splitrun play", e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CommandLine.Fail(stderr, "splitrun play", $"settings file: {e.Message}");
        }

        if (options.Timing)
        {
            var steps = string.Join(", ", host.StartupSteps.Select(s => $"{s.Step} {s.Milliseconds:0}"));
            stderr.WriteLine($"splitrun: first frame after {host.StartupMilliseconds:0} ms ({steps}), {host.FramesDrawn} frames drawn");
            if (host.SteadyFrames > 0) stderr.WriteLine($"splitrun: drawing allocated {host.SteadyDrawBytes / host.SteadyFrames} bytes a frame over {host.SteadyFrames} steady frames");
        }
        return CommandLine.Ok;
    }

    // Builds the world, attaches the host and loads the scene; returns the world's step.
    private static Action<float> Boot(PlayOptions options, DesktopHost host, ILog log, out GameSession? session)
    {
        session = null;
        if (options.Demo)
        {
            var demo = DemoScene.Create(log, options.DemoMinis, moving: !options.DemoStill, extras: !options.DemoStill,
                shotSize: (options.Width, options.Height), clock: new SystemClock());
            host.Attach(demo);
            DemoScene.Boot(demo);
            return demo.Step;
        }

        var game = new GameSession(new GameOptions
        {
            Platform = options.Platform,
            SettingsFile = options.SettingsFile ?? StoredSettings.DefaultPath(),
            LevelsDirectory = options.LevelsDirectory,
            Seed = options.Seed ?? 1,
            Scene = new MainSceneValues { Level = options.Level ?? -1 },
            Log = log,
            Audio = host.Audio,
            Vibrator = new RecordingVibrator(),
            Clock = new SystemClock(),
        });
        host.Attach(game.World);
        game.Boot();
        session = game;
        return game.Step;
    }
}
