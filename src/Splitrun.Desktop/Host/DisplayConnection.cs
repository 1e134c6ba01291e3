using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Splitrun.Desktop.Host;

/// <summary>An open connection to the X server named by DISPLAY, closed on dispose; or a stand-in where none is needed.</summary>
internal sealed unsafe class DisplayConnection : IDisposable
{
    private nint library;
    private nint display;

    private DisplayConnection(nint library, nint display)
    {
        this.library = library;
        this.display = display;
    }

    /// <summary>For systems whose window library needs no display server.</summary>
    public static DisplayConnection Unchecked => new(0, 0);

    /// <summary>Connects to DISPLAY's server; none when libX11 is missing or the server does not answer.</summary>
    public static DisplayConnection? OpenX11()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out _))
        {
            NativeLibrary.Free(library);
            return null;
        }

        long started = Stopwatch.GetTimestamp();
        nint display = Retry(() => ((delegate* unmanaged<byte*, nint>)open)(null), Thread.Sleep, () => Stopwatch.GetElapsedTime(started));
        if (display != 0) return new DisplayConnection(library, display);
        NativeLibrary.Free(library);
        return null;
    }

    // A server that resets when its last client leaves (Xvfb does) turns clients away for a moment, typically
    // one try of about a tenth of a second; a missing server is reported after these pauses. A server that
    // took seconds to say no (a network timeout) is not asked again.
    private static readonly TimeSpan[] Pauses = [TimeSpan.FromMilliseconds(25), TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(200)];
    private static readonly TimeSpan RetryWithin = TimeSpan.FromSeconds(1);

    /// <summary>Tries to connect, pausing between tries; 0 when every try failed.</summary>
    /// <param name="elapsed">Time since the first try.</param>
    internal static nint Retry(Func<nint> open, Action<TimeSpan> pause, Func<TimeSpan> elapsed)
    {
        for (int attempt = 0; ; attempt++)
        {
            nint display = open();
            if (display != 0 || attempt == Pauses.Length || elapsed() > RetryWithin) return display;
            pause(Pauses[attempt]);
        }
    }

    public void Dispose()
    {
        if (display != 0)
        {
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
            close(display);
            display = 0;
        }

        if (library != 0) NativeLibrary.Free(library);
        library = 0;
    }
}
