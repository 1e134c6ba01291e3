/*
 * Checks when the shader cache counts as unusable, which folder it belongs in, and that a real
 * game run with a full cache disk still exits with 0. Unusable returns null for a usable folder
 * and otherwise the reason as text; it takes free space from a passed-in function, so only the
 * last test needs a full disk. Each test has its own temporary folder, deleted by Dispose.
 */
using Splitrun.Desktop.Platform;

namespace Splitrun.Desktop.Tests.Platform;

/// <summary>The graphics driver's shader cache on a disk that cannot take it.</summary>
public sealed class ShaderCacheTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-shadercache-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void AFolderThatCanBeWrittenWithRoomIsUsedAndLeftAsItWas()
    {
        // Exactly the minimum free space is still enough.
        Assert.Null(ShaderCache.Unusable(folder, _ => ShaderCache.MinFreeBytes));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    [Fact]
    public void AFullDiskOrAFolderThatCannotBeMadeTurnsTheCacheOff()
    {
        // The extra 5 bytes do not show: free space is reported in whole megabytes.
        Assert.Equal("has 3 MB free (it wants 64)", ShaderCache.Unusable(folder, _ => 3 * 1024 * 1024 + 5));
        var blocked = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocked, "");
        // A file stands where the parent folder would be, so the cache folder cannot be created
        // however much space is free.
        Assert.StartsWith("cannot be written (", ShaderCache.Unusable(Path.Combine(blocked, "cache"), _ => long.MaxValue));
    }

    [Theory]
    [InlineData("/d/mesa", "/x", "/d/mesa")]
    [InlineData(null, "/x", "/x")]
    [InlineData("", "relative/x", "/home/p/.cache")]
    [InlineData(null, null, "/home/p/.cache")]
    public void TheFolderIsTheDriversOwnElseTheXdgCacheElseHome(string? driver, string? xdg, string expected) =>
        Assert.Equal(expected, ShaderCache.CacheFolder(driver, xdg, "/home/p"));

    /// <summary>
    /// A real full disk: a small memory file system, filled. The driver's cache there killed the game with
    /// SIGBUS (exit 135) before its first frame.
    /// </summary>
    [WindowFact(NeedsSmallDisk = true)]
    public void AGameWhoseCacheDiskIsFullStartsAndSaysTheCacheIsOff()
    {
        using var disk = SmallDisk.Full(folder);

        var r = SplitrunProcess.Run(folder, ["play", "--frames", "30", "--size", "270x480", "--fps", "0"],
            environment: e =>
            {
                e["XDG_CACHE_HOME"] = disk.Path;
                // Left set, this would win over XDG_CACHE_HOME and take the cache off the full
                // disk.
                e.Remove("MESA_SHADER_CACHE_DIR");
            });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains($"splitrun: the graphics driver's shader cache is off for this run: {disk.Path} ", r.Stderr);
    }
}
