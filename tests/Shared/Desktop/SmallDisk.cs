using System.Diagnostics;

namespace Splitrun.Desktop.Tests;

/// <summary>A memory file system of a few megabytes, mounted on a folder and unmounted on dispose: a disk a test can fill.</summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<bool> Mountable = new(() =>
    {
        var probe = Directory.CreateTempSubdirectory("splitrun-disk-probe-").FullName;
        try
        {
            if (!Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", probe)) return false;
            Run("umount", probe);
            return true;
        }
        finally
        {
            Directory.Delete(probe);
        }
    });

    private SmallDisk(string path) => Path = path;

    public static bool CanMount => OperatingSystem.IsLinux() && Environment.UserName == "root" && Mountable.Value;

    public string Path { get; }

    /// <summary>Mounts a disk of <paramref name="megabytes"/> on a new folder inside <paramref name="parent"/> and fills it.</summary>
    public static SmallDisk Full(string parent, int megabytes = 2)
    {
        var path = System.IO.Path.Combine(parent, "disk");
        Directory.CreateDirectory(path);
        if (!Run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m", "tmpfs", path)) throw new InvalidOperationException($"cannot mount a disk on {path}");
        Run("dd", "if=/dev/zero", $"of={System.IO.Path.Combine(path, "fill")}", "bs=64k");
        return new SmallDisk(path);
    }

    public void Dispose() => Run("umount", Path);

    private static bool Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
