using System.Runtime.InteropServices;

namespace Splitrun.Desktop.Platform;

/// <summary>
/// Sends the process's native error stream to nowhere for a moment: the sound library prints a page of
/// complaints to it when the machine has no sound card, and the host says so itself in one line. The
/// console's error writer is held meanwhile, so what other threads write to it waits instead of being lost.
/// </summary>
internal sealed partial class QuietNativeErrors : IDisposable
{
    private const int StandardError = 2;
    private readonly int saved = -1;
    private readonly TextWriter? held;

    public QuietNativeErrors()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The console's writer is synchronised on itself.
        held = Console.Error;
        Monitor.Enter(held);
        held.Flush();
        int nowhere = Open("/dev/null", 1);
        if (nowhere < 0) return;
        saved = Dup(StandardError);
        if (saved >= 0) Dup2(nowhere, StandardError);
        Close(nowhere);
    }

    public void Dispose()
    {
        if (saved >= 0)
        {
            Dup2(saved, StandardError);
            Close(saved);
        }

        if (held is not null) Monitor.Exit(held);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
