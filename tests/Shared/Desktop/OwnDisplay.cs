using System.Diagnostics;

namespace Splitrun.Desktop.Tests;

/// <summary>
/// A virtual display of a test class's own, so that its windows may take the focus, be typed into or be
/// left unscripted (a player's window pauses when it loses the focus) while other tests' windows run on
/// other displays at the same time. The server is the one the suite runs under (Xvfb, with CI's screen);
/// where it is not installed, the current display is held against the other holders (<see cref="DisplayLock"/>)
/// instead, and the tests run one class at a time as before.
/// </summary>
public sealed class OwnDisplay : IDisposable
{
    private readonly Process? server;
    private readonly DisplayLock? held;

    public OwnDisplay()
    {
        if (Find("Xvfb") is not { } xvfb || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } shared)
        {
            held = new DisplayLock();
            Name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
            return;
        }

        // The server picks a free display number and writes it to the descriptor given: its standard output. A shell
        // stands by it and ends it when its standard input closes: at Dispose, or when this process ends however
        // it ends (killed, say), so that no server outlives the tests.
        var start = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-c", "\"$0\" \"$@\" & x=$!; read _; kill $x 2>/dev/null; wait $x", xvfb, "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-displayfd", "1" })
            start.ArgumentList.Add(a);
        server = Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || number.Result is not { Length: > 0 } n)
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb gave no display number (the tests' own display is {shared})");
        }

        Name = ":" + n.Trim();
    }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>xdotool on this display.</summary>
    public Xdotool Xdotool => new(Name);

    public void Dispose()
    {
        held?.Dispose();
        if (server is null) return;
        try
        {
            server.StandardInput.Close();
            if (!server.WaitForExit(10_000)) server.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        server.Dispose();
    }

    private static string? Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var file = Path.Combine(dir, tool);
            if (File.Exists(file)) return file;
        }

        return null;
    }
}
