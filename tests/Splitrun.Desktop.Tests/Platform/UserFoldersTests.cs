using Splitrun.Desktop.Platform;

namespace Splitrun.Desktop.Tests.Platform;

/// <summary>Where the player's files go, as a function of the environment: never a folder relative to wherever the game started.</summary>
public sealed class UserFoldersTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("splitrun-folders-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string?, string?, string?, string?, string?> Environments => new()
    {
        // XDG_CONFIG_HOME, XDG_CACHE_HOME, HOME: the settings file and the cache folder.
        { "/x/conf", "/x/cache", "/home/p", "/x/conf/splitrun/settings.json", "/x/cache/splitrun" },
        { null, null, "/home/p", "/home/p/.config/splitrun/settings.json", "/home/p/.cache/splitrun" },
        // A relative XDG folder is ignored.
        { "conf", "cache", "/home/p", "/home/p/.config/splitrun/settings.json", "/home/p/.cache/splitrun" },
        // No home: only what XDG names absolutely.
        { "/x/conf", null, null, "/x/conf/splitrun/settings.json", null },
        { null, null, null, null, null },
        { null, null, "", null, null },
        { "conf", "", "home/p", null, null },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void TheFoldersFollowTheXdgRulesAndAreNoneRatherThanRelative(string? config, string? cache, string? home, string? settings, string? cacheFolder)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = config, ["XDG_CACHE_HOME"] = cache, ["HOME"] = home };

        var folders = UserFolders.Of(name => env.GetValueOrDefault(name));

        Assert.Equal(settings, folders.SettingsFile);
        Assert.Equal(cacheFolder, folders.CacheFolder);
    }

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Photos\"", "{home}/Photos")]
    [InlineData("# no pictures line", "{home}/Pictures")]
    // A relative one is ignored.
    [InlineData("XDG_PICTURES_DIR=\"Photos\"", "{home}/Pictures")]
    public void ThePicturesFolderIsTheOneTheDesktopNames(string line, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var home = Path.Combine(folder, "home");
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), line + "\n");

        var folders = UserFolders.Of(name => name == "HOME" ? home : null);

        Assert.Equal(expected.Replace("{home}", home), folders.Pictures);
        Assert.Equal("/elsewhere", UserFolders.Of(name => name switch { "HOME" => home, "XDG_PICTURES_DIR" => "/elsewhere", _ => null }).Pictures);
    }

    // No home and no XDG folder: the game says so and plays, keeping nothing, and writes nothing where it was started.
    [WindowFact]
    public void WithNoHomeTheGamePlaysWithoutSavingAndWritesNothingWhereItStarted()
    {
        var r = SplitrunProcess.Run(folder, ["play", "--size", "270x480", "--frames", "20"], environment: env =>
        {
            env["HOME"] = "";
            env.Remove("XDG_CONFIG_HOME");
            env.Remove("XDG_CACHE_HOME");
        });

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("no folder to keep the settings in", r.Stderr);
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }
}
