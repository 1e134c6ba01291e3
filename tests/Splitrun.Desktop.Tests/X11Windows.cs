/*
 * Resizes a window that belongs to another process by calling Xlib directly over a display
 * connection of its own. Resize opens the connection and lets Find walk the window tree from the
 * root; Find asks ProcessOf for each window's _NET_WM_PID and stops at the first one equal to the
 * wanted process id. The display handle and the atom are passed down as arguments, so no state
 * outlives a call, and finally blocks close the connection and free what Xlib handed back.
 */
using System.Runtime.InteropServices;

namespace Splitrun.Desktop.Tests;

/// <summary>Another process's windows on the X display, as a window manager or the player would handle them.</summary>
internal static unsafe partial class X11Windows
{
    private const string Xlib = "libX11.so.6";

    /// <summary>Resizes the top-level window of the process on the named display; false when it has none (yet).</summary>
    public static bool Resize(string displayName, int processId, int width, int height)
    {
        // XOpenDisplay reads a C string, so the closing zero byte is added by hand, and the array
        // is pinned for the call.
        var name = System.Text.Encoding.UTF8.GetBytes(displayName + "\0");
        nint display;
        fixed (byte* n = name) display = XOpenDisplay(n);
        if (display == 0) return false;
        try
        {
            // The 1 asks only for an existing atom: 0 means that no client has named the property
            // on this display yet, so no window can carry it.
            nint pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
            if (pidAtom == 0) return false;
            nint window = Find(display, XDefaultRootWindow(display), pidAtom, processId, depth: 2);
            if (window == 0) return false;
            XResizeWindow(display, window, (uint)width, (uint)height);
            // The resize may still sit in Xlib's buffer; XSync sends it and waits until the server
            // has handled it, though not until the other process has reacted.
            XSync(display, 0);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    // Window managers put a frame around each top-level window: look a level below the root's children too.
    private static nint Find(nint display, nint parent, nint pidAtom, int processId, int depth)
    {
        if (XQueryTree(display, parent, out _, out _, out nint* children, out uint count) == 0) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                if (ProcessOf(display, children[i], pidAtom) == processId) return children[i];
            }

            // A whole level is checked before going deeper. From depth 2 this visits the root's
            // children and then their children, where depth is 1 and the loop does not run.
            for (uint i = 0; depth > 1 && i < count; i++)
            {
                nint inner = Find(display, children[i], pidAtom, processId, depth - 1);
                if (inner != 0) return inner;
            }

            return 0;
        }
        finally
        {
            if (children != null) XFree(children);
        }
    }

    /// <summary>
    /// Gives -1, which matches no real process id, when the property is absent or is not a single
    /// 32-bit value.
    /// </summary>
    private static long ProcessOf(nint display, nint window, nint pidAtom)
    {
        // The predefined atom for the CARDINAL type; a property of another type comes back with
        // zero items and so ends as -1.
        const nint Cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out int format, out nuint items, out _, out byte* data) != 0) return -1;
        try
        {
            // Xlib hands 32-bit properties over as longs.
            return format == 32 && items == 1 ? *(long*)data : -1;
        }
        finally
        {
            if (data != null) XFree(data);
        }
    }

    [LibraryImport(Xlib)]
    private static partial nint XOpenDisplay(byte* name);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Xlib)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Xlib)]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint* children, out uint count);

    [LibraryImport(Xlib)]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(Xlib)]
    private static partial int XResizeWindow(nint display, nint window, uint width, uint height);

    [LibraryImport(Xlib)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(Xlib)]
    private static partial int XFree(void* data);
}
