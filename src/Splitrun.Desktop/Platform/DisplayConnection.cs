using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Splitrun.Desktop.Platform;

/// <summary>An open connection to the X server named by DISPLAY, closed on dispose; or a stand-in where none is needed.</summary>
internal sealed unsafe class DisplayConnection : IDisposable
{
    private nint library;
    private nint display;
    private Task? graphicsWarmUp;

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

        // Before any other call: the window library and the graphics warm-up talk to the server from two threads.
        if (NativeLibrary.TryGetExport(library, "XInitThreads", out var initThreads)) ((delegate* unmanaged<int>)initThreads)();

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

    /// <summary>
    /// Loads the display's OpenGL driver on a worker, over this connection, while the caller does other work:
    /// it is most of what opening the first window costs (a software driver brings a compiler with it), and the
    /// window's own connection then finds it loaded. Any failure is left for the window to meet and
    /// report.
    /// </summary>
    public void LoadGraphicsDriver()
    {
        if (display == 0 || graphicsWarmUp is not null) return;
        nint x11 = library, dpy = display;
        graphicsWarmUp = Task.Run(() =>
        {
            if (!NativeLibrary.TryLoad("libGLX.so.0", out var glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx)) return;
            if (NativeLibrary.TryGetExport(glx, "glXChooseFBConfig", out var choose)
                && NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var screenOf)
                && NativeLibrary.TryGetExport(x11, "XFree", out var free))
            {
                int none = 0, count;
                nint configs = ((delegate* unmanaged<nint, int, int*, int*, nint>)choose)(dpy, ((delegate* unmanaged<nint, int>)screenOf)(dpy), &none, &count);
                if (configs != 0) ((delegate* unmanaged<nint, int>)free)(configs);
            }
            // Not freed: the connection now holds hooks into the library, called when it closes.
        });
    }

    public void Dispose()
    {
        // The warm-up uses the connection: it is not closed under it.
        graphicsWarmUp?.Wait();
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
