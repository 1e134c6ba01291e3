using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Splitrun.Desktop.Platform;

/// <summary>
/// Keeps raylib's own F12 capture out of the player's folders. The native library checks F12 inside
/// <c>EndDrawing</c> and writes "screenshotNNN.png" into the working folder; that cannot be switched off, but
/// every file raylib writes goes through its save callback, so while a frame ends the callback refuses.
/// Our own F12 picture is written by the game's screenshot tool, outside <c>EndDrawing</c>.
/// </summary>
internal static unsafe class NativeScreenCapture
{
    /// <summary>Files raylib tried to write while saving was refused.</summary>
    public static int Refused { get; private set; }

    /// <summary>Ends the frame as <c>Raylib.EndDrawing</c> does, with raylib's own capture refused.</summary>
    public static void EndDrawing()
    {
        using (RefuseSaves()) Raylib.EndDrawing();
    }

    /// <summary>Until disposed, raylib writes no file of its own (a refused write is a failed one to raylib).</summary>
    public static Refusal RefuseSaves()
    {
        Raylib.SetSaveFileDataCallback(&Refuse);
        return default;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool Refuse(sbyte* fileName, void* data, int dataSize)
    {
        Refused++;
        return false;
    }

    public readonly struct Refusal : IDisposable
    {
        public void Dispose() => Raylib.SetSaveFileDataCallback(null);
    }
}
