using System.Runtime.InteropServices;

namespace Splitrun.Desktop.Host;

/// <summary>
/// SIGINT (Ctrl+C), SIGTERM and SIGHUP ask the window to close as its close button does, so the recording, the
/// report and the settings are written; a second signal while it closes is left to end the process at once.
/// </summary>
internal sealed class CloseSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private int received;

    public CloseSignals()
    {
        registrations = [.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }.Select(s => PosixSignalRegistration.Create(s, Handle))];
    }

    /// <summary>A signal came: the window closes after its current frame.</summary>
    public bool Requested => Volatile.Read(ref received) > 0;

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) == 1) context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
