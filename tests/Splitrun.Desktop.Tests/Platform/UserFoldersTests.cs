using Splitrun.Desktop.Platform;

namespace Splitrun.Desktop.Tests.Platform;

/// <summary>
/// Where each system keeps the player's settings (and the window's placement beside them), the JIT build's
/// compile-ahead list and the screenshots: one lookup, given the system and its environment.
/// </summary>
public sealed class UserFoldersTests
{
    private static UserFolders Look(DesktopSystem system, string variables, string? userDirs = null, string? systemPictures = null)
    {
        var vars = variables.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        return UserFolders.Of(new FolderEnvironment(system, name => vars.GetValueOrDefault(name),
            // The user's user-dirs.dirs is read from their config folder, and only there.
            path => path == "/home/ann/.config/user-dirs.dirs" ? userDirs : null,
            systemPictures));
    }

    [Theory]
    // Linux: the XDG base folders, else their defaults under the home.
    [InlineData(DesktopSystem.Linux, "HOME=/home/ann",
        "/home/ann/.config/splitrun/settings.json", "/home/ann/.cache/splitrun", "/home/ann/Pictures")]
    [InlineData(DesktopSystem.Linux, "HOME=/home/ann;XDG_CONFIG_HOME=/cfg;XDG_CACHE_HOME=/tmp/c;XDG_PICTURES_DIR=/shots",
        "/cfg/splitrun/settings.json", "/tmp/c/splitrun", "/shots")]
    // A relative XDG folder is not one (the base directory rules say to ignore it): the default stands.
    [InlineData(DesktopSystem.Linux, "HOME=/home/ann;XDG_CONFIG_HOME=cfg;XDG_CACHE_HOME=./c;XDG_PICTURES_DIR=shots",
        "/home/ann/.config/splitrun/settings.json", "/home/ann/.cache/splitrun", "/home/ann/Pictures")]
    // No home, or a relative one: nothing to keep files in, unless an XDG folder is given outright.
    [InlineData(DesktopSystem.Linux, "", null, null, null)]
    [InlineData(DesktopSystem.Linux, "HOME=ann", null, null, null)]
    [InlineData(DesktopSystem.Linux, "XDG_CONFIG_HOME=/cfg", "/cfg/splitrun/settings.json", null, null)]
    // Windows: the roaming application data for settings, the local one for the cache, the system's Pictures.
    [InlineData(DesktopSystem.Windows, @"USERPROFILE=C:\Users\Ann;APPDATA=C:\Users\Ann\AppData\Roaming;LOCALAPPDATA=D:\Local",
        @"C:\Users\Ann\AppData\Roaming\Splitrun\settings.json", @"D:\Local\Splitrun", @"C:\Users\Ann\Pictures")]
    [InlineData(DesktopSystem.Windows, @"USERPROFILE=C:\Users\Ann\",
        @"C:\Users\Ann\AppData\Roaming\Splitrun\settings.json", @"C:\Users\Ann\AppData\Local\Splitrun", @"C:\Users\Ann\Pictures")]
    [InlineData(DesktopSystem.Windows, @"APPDATA=Roaming;HOME=/home/ann", null, null, null)]
    // macOS: the Library's folders and ~/Pictures, whatever XDG variables a shell set.
    [InlineData(DesktopSystem.MacOS, "HOME=/Users/ann;XDG_CONFIG_HOME=/cfg",
        "/Users/ann/Library/Application Support/Splitrun/settings.json", "/Users/ann/Library/Caches/Splitrun", "/Users/ann/Pictures")]
    [InlineData(DesktopSystem.MacOS, "", null, null, null)]
    public void EachSystemKeepsThePlayersFilesInItsOwnFolders(DesktopSystem system, string variables, string? settings, string? cache, string? pictures)
    {
        var folders = Look(system, variables);

        Assert.Equal((settings, cache, pictures), (folders.SettingsFile, folders.Cache, folders.Pictures));
    }

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Photos\"", "/home/ann/Photos")]
    [InlineData("# written by xdg-user-dirs\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/media/shots\"\n", "/media/shots")]
    [InlineData("XDG_PICTURES_DIR=\"Photos\"", "/home/ann/Pictures")] // relative: not a folder
    [InlineData("XDG_PICTURES_DIR=$HOME/Photos", "/home/ann/Pictures")] // unquoted: not the file's form
    [InlineData("", "/home/ann/Pictures")]
    public void LinuxPicturesFollowTheUsersUserDirsFile(string userDirs, string pictures)
    {
        Assert.Equal(pictures, Look(DesktopSystem.Linux, "HOME=/home/ann", userDirs).Pictures);
        // The variable, when set, comes first.
        Assert.Equal("/x", Look(DesktopSystem.Linux, "HOME=/home/ann;XDG_PICTURES_DIR=/x", userDirs).Pictures);
    }

    [Fact]
    public void WindowsPicturesAreTheFolderTheSystemNames()
    {
        Assert.Equal(@"E:\OneDrive\Pictures", Look(DesktopSystem.Windows, @"USERPROFILE=C:\Users\Ann", systemPictures: @"E:\OneDrive\Pictures").Pictures);
    }

    [Theory]
    [InlineData(DesktopSystem.Linux, "HOME=/home/ann", "/home/ann/Pictures/a.png", "~/Pictures/a.png")]
    [InlineData(DesktopSystem.Linux, "HOME=/home/ann", "/home/anna/a.png", "/home/anna/a.png")]
    [InlineData(DesktopSystem.MacOS, "HOME=/Users/ann/", "/Users/ann/Pictures/a.png", "~/Pictures/a.png")]
    [InlineData(DesktopSystem.Windows, @"USERPROFILE=C:\Users\Ann", @"C:\Users\Ann\Pictures\a.png", @"C:\Users\Ann\Pictures\a.png")]
    public void APathIsShownAsThePlayerWouldWriteIt(DesktopSystem system, string variables, string path, string shown)
    {
        Assert.Equal(shown, Look(system, variables).Friendly(path));
    }

    [Fact]
    public void ThisMachinesLookupReadsItsOwnEnvironment()
    {
        var folders = UserFolders.Current();
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!OperatingSystem.IsLinux() || home is null || home[0] != '/') return;

        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c && c[0] == '/' ? c : home + "/.config";
        Assert.Equal(config + "/splitrun/settings.json", folders.SettingsFile);
    }

    [WindowFact]
    public void WithoutAHomeTheGameKeepsProgressInMemoryAndWritesNothingWhereItWasStarted()
    {
        var folder = Directory.CreateTempSubdirectory("splitrun-nohome-").FullName;
        try
        {
            var r = SplitrunProcess.Run(folder, ["play", "--frames", "5", "--fps", "0"], env =>
            {
                foreach (var name in new[] { "HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME", "XDG_PICTURES_DIR" }) env.Remove(name);
            });

            Assert.True(r.ExitCode == 0, r.Stderr);
            Assert.Contains("no home folder to keep progress in", r.Stderr);
            Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
