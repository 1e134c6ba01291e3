namespace Splitrun.Desktop.Tests;

/// <summary>
/// The display to one holder at a time across the test processes: the desktop test assemblies run side by side,
/// and a window one of them shows takes the focus from, or catches the keys meant for, the window another's
/// test types into. Held, it keeps the lock file of the display open with no sharing (an advisory lock of the
/// whole file on Linux); the next holder waits until it is disposed or its process ends.
/// </summary>
public sealed class DisplayLock : IDisposable
{
    private readonly FileStream file;

    public DisplayLock()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : "none";
        var path = Path.Combine(Path.GetTempPath(), "splitrun-tests-display-" + string.Concat(display.Select(c => char.IsLetterOrDigit(c) ? c : '_')) + ".lock");
        while (true)
        {
            try
            {
                file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return;
            }
            catch (IOException)
            {
                Thread.Sleep(200);
            }
        }
    }

    public void Dispose() => file.Dispose();
}
