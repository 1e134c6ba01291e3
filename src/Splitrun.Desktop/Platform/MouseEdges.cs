using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Splitrun.Desktop.Platform;

/// <summary>
/// Every press and release of the left mouse button. raylib keeps only the button's state between two polls
/// of the window's events, so a quick click whose press and release arrive in the same poll is lost there.
/// The window library linked into raylib reports each edge to a callback: this puts one in front of
/// raylib's own (which it then calls), finding the library's functions by name in raylib's symbol table.
/// Where that cannot be done safely (another platform, a stripped or unknown build) it stays off, and the
/// button's state is all there is.
/// </summary>
internal static unsafe class MouseEdges
{
    private const int LeftButton = 0;
    private const int Press = 1;
    private const int Release = 0;

    private static delegate* unmanaged<nint, int, int, int, void> previous;
    private static int presses;
    private static int releases;

    public static bool Installed { get; private set; }

    /// <summary>The window library's two functions the callback needs, found in raylib; needs no window, any thread.</summary>
    public readonly record struct Entries(nint CurrentContext, nint SetMouseButtonCallback);

    /// <summary>Finds <see cref="Entries"/>: none where that cannot be done safely. Reads raylib's file, so best done ahead, off the window's thread.</summary>
    public static Entries? Find()
    {
        try
        {
            return OperatingSystem.IsLinux() ? TryFind() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException
            or BadImageFormatException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>
    /// Puts the callback in place for the current window, with the entries found ahead (found now when not given);
    /// call after the window opened, on its thread.
    /// </summary>
    public static bool Install(Entries? found = null)
    {
        if (Installed) return true;
        if ((found ?? Find()) is not { } entries) return false;
        var currentContext = (delegate* unmanaged<nint>)entries.CurrentContext;
        var setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, nint>)entries.SetMouseButtonCallback;
        nint window = currentContext();
        if (window == 0) return false;
        previous = (delegate* unmanaged<nint, int, int, int, void>)setCallback(window, &OnMouseButton);
        Installed = true;
        return true;
    }

    /// <summary>Presses and releases since the last call.</summary>
    public static (int Presses, int Releases) Take()
    {
        var taken = (presses, releases);
        presses = releases = 0;
        return taken;
    }

    private static Entries? TryFind()
    {
        var raylib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        nint initWindow = NativeLibrary.GetExport(raylib, "InitWindow");
        nint closeWindow = NativeLibrary.GetExport(raylib, "CloseWindow");
        var file = MappedFile(initWindow);
        if (file is null) return null;
        var symbols = Symbols(File.ReadAllBytes(file), "InitWindow", "CloseWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        if (symbols.Count != 4) return null;
        // Both exported functions must sit where the table says, or the table is not this library's.
        nint bias = initWindow - (nint)symbols["InitWindow"];
        if (bias + (nint)symbols["CloseWindow"] != closeWindow) return null;
        return new Entries(bias + (nint)symbols["glfwGetCurrentContext"], bias + (nint)symbols["glfwSetMouseButtonCallback"]);
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (action == Press) presses++;
            else if (action == Release) releases++;
        }

        if (previous != null) previous(window, button, action, mods);
    }

    // The file mapped at the address, from the process's own memory map.
    private static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var range = parts[0].Split('-');
            if (range.Length != 2) continue;
            ulong start = Convert.ToUInt64(range[0], 16), end = Convert.ToUInt64(range[1], 16);
            if (at >= start && at < end) return parts[5].Trim();
        }

        return null;
    }

    // The values of the named functions in a 64-bit little-endian ELF file's full symbol table.
    private static Dictionary<string, ulong> Symbols(byte[] elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        var span = elf.AsSpan();
        long sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (int i = 0; i < sectionCount; i++)
        {
            var header = span.Slice((int)(sectionTable + (long)i * sectionSize), sectionSize);
            const uint SymbolTable = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            long entry = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            var strings = span.Slice((int)(sectionTable + (long)link * sectionSize), sectionSize);
            long stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            for (long at = offset; at + entry <= offset + size; at += entry)
            {
                var symbol = span.Slice((int)at, (int)entry);
                const int Function = 2;
                if ((symbol[4] & 0xf) != Function) continue;
                int nameAt = (int)(stringsAt + BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                int nameEnd = span[nameAt..].IndexOf((byte)0);
                var name = System.Text.Encoding.ASCII.GetString(span.Slice(nameAt, nameEnd));
                if (Array.IndexOf(names, name) >= 0) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }

        return found;
    }
}
