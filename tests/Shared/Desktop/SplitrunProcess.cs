using System.Diagnostics;

namespace Splitrun.Desktop.Tests;

/// <summary>Runs the built `splitrun` executable the way a player or CI would, and collects what it printed.</summary>
internal static class SplitrunProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(string workingDirectory, IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, int timeoutSeconds = 120, string? display = null) =>
        Run(workingDirectory, args, whileRunning: null, environment, timeoutSeconds, display);

    /// <summary>Runs it and, while it runs, does <paramref name="whileRunning"/> (types into its window, say).</summary>
    public static Result Run(string workingDirectory, IEnumerable<string> args, Action? whileRunning, Action<IDictionary<string, string?>>? environment = null, int timeoutSeconds = 120,
        string? display = null) =>
        RunWatching(workingDirectory, args, whileRunning is null ? null : _ => whileRunning(), environment, timeoutSeconds, display: display);

    /// <summary>Runs it and, while it runs, does <paramref name="whileRunning"/> with the process (whose id finds its window).</summary>
    /// <remarks>
    /// With <paramref name="defaultSignals"/> the game starts with the signals a terminal's program gets: a test run
    /// from a background job or under nohup ignores SIGINT and SIGHUP, and an ignored signal stays ignored across exec.
    /// Its window goes to <paramref name="display"/> when one is given (a test's own, <see cref="OwnDisplay"/>), else to the current one.
    /// </remarks>
    public static Result RunWatching(string workingDirectory, IEnumerable<string> args, Action<Process>? whileRunning, Action<IDictionary<string, string?>>? environment = null,
        int timeoutSeconds = 120, bool defaultSignals = false, string? display = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "splitrun.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(defaultSignals ? "env" : host)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (defaultSignals)
        {
            // env execs the game in its own process, so the id the test signals is the game's.
            start.ArgumentList.Add("--default-signal=HUP,INT,TERM");
            start.ArgumentList.Add(host);
        }

        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Settings and the start-up cache go to private folders, and F12 pictures to the working folder, never the user's.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(workingDirectory, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(workingDirectory, "cache");
        // The graphics driver's shader cache stays the one this process uses: a cold one costs a window its first tenth of a second.
        start.Environment["MESA_SHADER_CACHE_DIR"] = Environment.GetEnvironmentVariable("MESA_SHADER_CACHE_DIR") is { Length: > 0 } mesa
            ? mesa
            : Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } cache ? cache : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        start.Environment["XDG_PICTURES_DIR"] = Path.GetFullPath(workingDirectory);
        if (display is not null) start.Environment["DISPLAY"] = display;
        environment?.Invoke(start.Environment);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(process);
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"splitrun {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }

        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Waits until the game has written <paramref name="file"/> (a picture it takes at a game time, say), so that
    /// what a test does next meets a game that is running, however long a loaded machine took to start it.
    /// </summary>
    public static bool WaitFor(string file, int timeoutSeconds = 60)
    {
        var waited = Stopwatch.StartNew();
        while (!File.Exists(file))
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(timeoutSeconds)) return false;
            Thread.Sleep(20);
        }

        return true;
    }
}
