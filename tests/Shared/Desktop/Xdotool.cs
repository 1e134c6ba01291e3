using System.Diagnostics;

namespace Splitrun.Desktop.Tests;

/// <summary>Real key presses and clicks into a window of a display (the test's own, <see cref="OwnDisplay"/>), through xdotool.</summary>
public sealed class Xdotool(string display)
{
    public static bool Available { get; } = Find() is not null;

    private static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var file = Path.Combine(dir, "xdotool");
            if (File.Exists(file)) return file;
        }

        return null;
    }

    /// <summary>Runs xdotool with <paramref name="args"/> and returns what it printed.</summary>
    public string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(30_000);
        return output;
    }

    /// <summary>Gives the keyboard to the display's root window, as if the player switched to another program.</summary>
    public void FocusElsewhere()
    {
        var root = Run("search", "--maxdepth", "0", "--name", "").Split('\n')[0].Trim();
        Run("windowfocus", root);
    }

    /// <summary>The id of the first window named <paramref name="name"/>, waiting for it to be shown, and given the keyboard.</summary>
    public string WaitForWindow(string name)
    {
        var window = Run("search", "--sync", "--onlyvisible", "--name", name).Split('\n')[0].Trim();
        Run("windowfocus", "--sync", window);
        return window;
    }
}
