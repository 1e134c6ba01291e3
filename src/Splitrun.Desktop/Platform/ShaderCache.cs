using System.Runtime.InteropServices;

namespace Splitrun.Desktop.Platform;

/// <summary>
/// The graphics driver's shader cache, checked before the driver loads. The software driver maps its cache
/// index into memory; on a full disk the first write to that mapping kills the process with SIGBUS. Where the
/// cache folder cannot be written, or has too little room, the driver's cache is turned off for this run:
/// the game then compiles its few shaders at every start.
/// </summary>
internal static partial class ShaderCache
{
    /// <summary>The room the driver's cache wants: its index alone is a little over a megabyte.</summary>
    public const long MinFreeBytes = 64L * 1024 * 1024;

    private const string Disable = "MESA_SHADER_CACHE_DISABLE";
    private const string Folder = "MESA_SHADER_CACHE_DIR";

    private static int done;

    /// <summary>Once a process, before the first window or off-screen picture; says in one line when it turns the cache off.</summary>
    public static void Check(TextWriter stderr)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (Interlocked.Exchange(ref done, 1) == 1) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Disable))) return;
        var folder = CacheFolder(Environment.GetEnvironmentVariable(Folder), Environment.GetEnvironmentVariable("XDG_CACHE_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        if (Unusable(folder, FreeBytes) is not { } why) return;
        TurnOff();
        stderr.WriteLine($"splitrun: the graphics driver's shader cache is off for this run: {folder} {why}");
    }

    /// <summary>Where the driver keeps its cache: its own variable, else the XDG cache folder (absolute only), else ~/.cache.</summary>
    internal static string CacheFolder(string? driverFolder, string? xdgCache, string home)
    {
        if (!string.IsNullOrEmpty(driverFolder)) return driverFolder;
        return !string.IsNullOrEmpty(xdgCache) && Path.IsPathFullyQualified(xdgCache) ? xdgCache : Path.Combine(home, ".cache");
    }

    /// <summary>Why the driver could not keep its cache in <paramref name="folder"/>, or none when it can.</summary>
    internal static string? Unusable(string folder, Func<string, long> freeBytes)
    {
        var probe = Path.Combine(folder, $".splitrun-probe-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.Write(new byte[4096]);
                stream.Flush();
            }

            long free = freeBytes(folder);
            return free < MinFreeBytes ? $"has {free / 1024 / 1024} MB free (it wants {MinFreeBytes / 1024 / 1024})" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot be written ({e.Message})";
        }
    }

    private static long FreeBytes(string folder) => new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;

    /// <summary>Sets the native environment, which the driver reads (the runtime's own copy is not it).</summary>
    private static void TurnOff() => SetEnv(Disable, "true", overwrite: 1);

    /// <summary>The native environment's value of the driver's switch.</summary>
    internal static string? Current() => Marshal.PtrToStringUTF8(GetEnv(Disable));

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);
}
