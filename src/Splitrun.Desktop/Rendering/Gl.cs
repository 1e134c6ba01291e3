using System.Runtime.InteropServices;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// The few OpenGL entries raylib's binding leaves out, looked up in the dispatching library (which calls into
/// whichever driver holds the current context); none where they cannot be found.
/// </summary>
internal static unsafe class Gl
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBit = 0x4000, Nearest = 0x2600, Linear = 0x2601;
    private const uint RendererName = 0x1F01, Rgba = 0x1908, UnsignedByte = 0x1401;

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit;
    private static delegate* unmanaged<void> finish;
    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> readPixels;
    private static delegate* unmanaged<uint, byte*> getString;
    private static delegate* unmanaged<uint, void> clear;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texImage;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texSubImage;
    private const uint Texture2D = 0x0DE1, Bgra = 0x80E1;
    private static bool looked;
    private static bool? software;

    /// <summary>Whether framebuffers can be copied one into another (<see cref="Copy"/>).</summary>
    public static bool CanCopy
    {
        get
        {
            Look();
            return blit != null;
        }
    }

    /// <summary>
    /// Whether the driver draws in software (Mesa's llvmpipe and its kin). Its swap copies the finished picture
    /// out and leaves the back buffer as it was, and every pass it is handed wakes all its threads.
    /// </summary>
    public static bool Software
    {
        get
        {
            if (software is { } known) return known;
            Look();
            string name = getString == null ? "" : Marshal.PtrToStringAnsi((nint)getString(RendererName)) ?? "";
            software = name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || name.Contains("swrast", StringComparison.OrdinalIgnoreCase);
            return software.Value;
        }
    }

    /// <summary>
    /// Copies a rectangle of one framebuffer into one of another (0: the window), each in its own framebuffer's
    /// pixels from the top left: pixel for pixel at the same size, else scaled smoothly; false without the entry.
    /// </summary>
    public static bool Copy(uint from, Rectangle source, int fromHeight, uint to, Rectangle destination, int toHeight)
    {
        Look();
        if (blit == null) return false;
        Rlgl.DrawRenderBatchActive();
        int sx = (int)source.X, sy = fromHeight - (int)(source.Y + source.Height), sw = (int)source.Width, sh = (int)source.Height;
        int dx = (int)destination.X, dy = toHeight - (int)(destination.Y + destination.Height), dw = (int)destination.Width, dh = (int)destination.Height;
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        blit(sx, sy, sx + sw, sy + sh, dx, dy, dx + dw, dy + dh, ColorBit, sw == dw && sh == dh ? Nearest : Linear);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        return true;
    }

    /// <summary>One pixel of the bound framebuffer, from the top left of one <paramref name="height"/> high; 0 without the entry.</summary>
    public static uint Pixel(int x, int y, int height)
    {
        Look();
        if (readPixels == null) return 0;
        Rlgl.DrawRenderBatchActive();
        uint rgba = 0;
        readPixels(x, height - 1 - y, 1, 1, Rgba, UnsignedByte, &rgba);
        return rgba;
    }

    /// <summary>Whether pictures can be read out of a framebuffer and written into a texture as bytes.</summary>
    public static bool CanMovePixels
    {
        get
        {
            Look();
            return blit != null && readPixels != null && texImage != null && texSubImage != null;
        }
    }

    /// <summary>
    /// A texture for pictures in the window's own byte order (blue, green, red, alpha): a copy between it and the
    /// window is a plain copy of memory for a software renderer. 0 where the entries cannot be found.
    /// </summary>
    public static uint LoadWindowOrderTexture(int width, int height)
    {
        if (!CanMovePixels) return 0;
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return 0;
        Rlgl.EnableTexture(id);
        // An unsized internal format takes the layout of the bytes handed over, here the window's.
        texImage(Texture2D, 0, (int)Rgba, width, height, 0, Bgra, UnsignedByte, null);
        Rlgl.DisableTexture();
        return id;
    }

    /// <summary>A framebuffer's pixels in the window's byte order, rows from the bottom up.</summary>
    public static void ReadWindowOrder(uint framebuffer, int width, int height, uint* into)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        readPixels(0, 0, width, height, Bgra, UnsignedByte, into);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    /// <summary>Writes a whole texture of <see cref="LoadWindowOrderTexture"/> from pixels in the window's byte order.</summary>
    public static void WriteWindowOrder(uint texture, int width, int height, uint* from)
    {
        Rlgl.EnableTexture(texture);
        texSubImage(Texture2D, 0, 0, 0, width, height, Bgra, UnsignedByte, from);
        Rlgl.DisableTexture();
    }

    /// <summary>
    /// Copies a framebuffer whose rows were written from the top of the picture down into a rectangle of the
    /// window (pixels from its top left) at the same size. The window keeps its rows from the top down too, so
    /// nothing is turned over: a software renderer copies memory.
    /// </summary>
    public static void CopyToWindow(uint from, int width, int height, Rectangle destination, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        int dx = (int)destination.X, dy = windowHeight - (int)(destination.Y + destination.Height);
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        blit(0, height, width, 0, dx, dy, dx + width, dy + height, ColorBit, Nearest);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
    }

    /// <summary>
    /// Clears the buffers of the current framebuffer that <paramref name="bits"/> name, with OpenGL's own entry (raylib's
    /// clears colour and depth only); false where the entry cannot be found.
    /// </summary>
    public static bool Clear(uint bits)
    {
        Look();
        if (clear == null) return false;
        clear(bits);
        return true;
    }

    /// <summary>Waits until the driver has drawn everything asked of it so far.</summary>
    public static void Finish()
    {
        Look();
        Rlgl.DrawRenderBatchActive();
        if (finish != null) finish();
    }

    /// <summary>Looks the entries up ahead, needing no window (start-up does it while the window opens).</summary>
    public static void Prepare() => Look();

    private static void Look()
    {
        if (Volatile.Read(ref looked)) return;
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            if (NativeLibrary.TryGetExport(gl, "glBlitFramebuffer", out var entry))
                blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)entry;
            if (NativeLibrary.TryGetExport(gl, "glFinish", out entry)) finish = (delegate* unmanaged<void>)entry;
            if (NativeLibrary.TryGetExport(gl, "glReadPixels", out entry)) readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)entry;
            if (NativeLibrary.TryGetExport(gl, "glGetString", out entry)) getString = (delegate* unmanaged<uint, byte*>)entry;
            if (NativeLibrary.TryGetExport(gl, "glClear", out entry)) clear = (delegate* unmanaged<uint, void>)entry;
            if (NativeLibrary.TryGetExport(gl, "glTexImage2D", out entry)) texImage = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)entry;
            if (NativeLibrary.TryGetExport(gl, "glTexSubImage2D", out entry)) texSubImage = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)entry;
        }

        // Last: a thread that finds it set finds the entries set too.
        Volatile.Write(ref looked, true);
    }
}
