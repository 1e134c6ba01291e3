using System.Runtime.InteropServices;

namespace Splitrun.Desktop.Tests;

/// <summary>A window's 32-bit property as the display server holds it, read through Xlib (no tool needed).</summary>
public static partial class XProperty
{
    private const int AnyPropertyType = 0;

    /// <summary>The property's values (none when the window has no such property), of the window with the id xdotool prints.</summary>
    public static uint[] Read(string display, string window, string name)
    {
        nint dpy = XOpenDisplay(display);
        if (dpy == 0) throw new InvalidOperationException($"display {display} did not answer");
        try
        {
            nint atom = XInternAtom(dpy, name, 1);
            if (atom == 0) return [];
            int status = XGetWindowProperty(dpy, nint.Parse(window), atom, 0, 1 << 24, 0, AnyPropertyType,
                out _, out int format, out nuint count, out _, out nint data);
            if (status != 0 || data == 0) return [];
            try
            {
                if (format != 32) return [];
                // Format 32 comes as one C long a value.
                var values = new uint[(int)count];
                for (int i = 0; i < values.Length; i++) values[i] = (uint)Marshal.ReadInt64(data, i * 8);
                return values;
            }
            finally
            {
                XFree(data);
            }
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
