using System.Diagnostics;

namespace Splitrun.Desktop.Tests;

/// <summary>Drives the game's window from outside, as a player's keyboard and window system would.</summary>
internal static class Xdotool
{
    public static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>The game's window once it is up, while <paramref name="game"/> runs; none if the game ended first.</summary>
    public static string? GameWindow(Task<SplitrunProcess.Result> game)
    {
        for (int i = 0; i < 600 && !game.IsCompleted; i++)
        {
            var found = Run("search", "--name", "^Splitrun$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (found is not null) return found;
            Thread.Sleep(50);
        }

        return null;
    }
}
