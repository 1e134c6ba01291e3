
namespace Splitrun.Desktop.Platform;

/// <summary>The desktop systems the game is built for; each keeps a player's files in folders of its own.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// What the folder lookup reads of a system: which one it is, its environment variables, a small text file
/// (Linux's <c>user-dirs.dirs</c>), and the pictures folder the system itself names (Windows' known folder).
/// </summary>
internal sealed record FolderEnvironment(
    DesktopSystem System, Func<string, string?> Variable, Func<string, string?> ReadText, string? SystemPictures = null)
{
    // A user-dirs.dirs is a few lines; anything bigger is not one.
    private const int MaxUserDirsBytes = 64 * 1024;

    /// <summary>The machine the game runs on.</summary>
    public static FolderEnvironment Current() => new(
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux,
        Environment.GetEnvironmentVariable,
        ReadSmallFile,
        OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify) : null);

    // Only a regular file is read (a FIFO there would hold the start up), and only a small one.
    private static string? ReadSmallFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || FileTypes.NotRegular(path) is not null || info.Length > MaxUserDirsBytes) return null;
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>
/// The player's folders on a system: <see cref="Config"/> holds the settings and the window's placement,
/// <see cref="Cache"/> the JIT build's compile-ahead list, <see cref="Pictures"/> takes the screenshots.
/// Linux follows the XDG base directories (a variable that is not an absolute path is ignored, as they ask);
/// Windows uses <c>%APPDATA%</c>, <c>%LOCALAPPDATA%</c> and the Pictures folder; macOS
/// <c>~/Library/Application Support</c>, <c>~/Library/Caches</c> and <c>~/Pictures</c>. A folder the system
/// gives no home for is null: the game then keeps that thing only while it runs, and never writes it into
/// whatever folder it was started from.
/// </summary>
internal sealed record UserFolders(DesktopSystem System, string? Home, string? Config, string? Cache, string? Pictures)
{
    public const string SettingsName = "settings.json";

    /// <summary>The player's settings file, if the system has a place for it.</summary>
    public string? SettingsFile => Config is null ? null : Join(System, Config, SettingsName);

    /// <summary>The folders of the machine the game runs on, looked up afresh.</summary>
    public static UserFolders Current() => Of(FolderEnvironment.Current());

    public static UserFolders Of(FolderEnvironment env) => env.System switch
    {
        DesktopSystem.Windows => Windows(env),
        DesktopSystem.MacOS => Mac(env),
        _ => Linux(env),
    };

    private static UserFolders Linux(FolderEnvironment env)
    {
        var home = Absolute(env, env.Variable("HOME"));
        var config = Absolute(env, env.Variable("XDG_CONFIG_HOME")) ?? Under(env, home, ".config");
        var cache = Absolute(env, env.Variable("XDG_CACHE_HOME")) ?? Under(env, home, ".cache");
        var pictures = Absolute(env, env.Variable("XDG_PICTURES_DIR"))
            ?? (config is null ? null : UserDirsPictures(env, env.ReadText(Join(env.System, config, "user-dirs.dirs")), home))
            ?? Under(env, home, "Pictures");
        return new UserFolders(env.System, home, Under(env, config, "splitrun"), Under(env, cache, "splitrun"), pictures);
    }

    private static UserFolders Windows(FolderEnvironment env)
    {
        var home = Absolute(env, env.Variable("USERPROFILE"));
        var roaming = Absolute(env, env.Variable("APPDATA")) ?? Under(env, Under(env, home, "AppData"), "Roaming");
        var local = Absolute(env, env.Variable("LOCALAPPDATA")) ?? Under(env, Under(env, home, "AppData"), "Local");
        var pictures = Absolute(env, env.SystemPictures) ?? Under(env, home, "Pictures");
        return new UserFolders(env.System, home, Under(env, roaming, "Splitrun"), Under(env, local, "Splitrun"), pictures);
    }

    private static UserFolders Mac(FolderEnvironment env)
    {
        var home = Absolute(env, env.Variable("HOME"));
        var library = Under(env, home, "Library");
        return new UserFolders(env.System, home, Under(env, Under(env, library, "Application Support"), "Splitrun"),
            Under(env, Under(env, library, "Caches"), "Splitrun"), Under(env, home, "Pictures"));
    }

    // XDG_PICTURES_DIR="$HOME/Photos" (or an absolute path) in user-dirs.dirs; the last such line counts.
    private static string? UserDirsPictures(FolderEnvironment env, string? text, string? home)
    {
        if (text is null) return null;
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim();
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') continue;
            value = value[1..^1];
            if (value.StartsWith("$HOME", StringComparison.Ordinal) && (value.Length == 5 || value[5] == '/'))
                found = home is null ? null : home.TrimEnd('/') + value[5..];
            else
                found = Absolute(env, value);
        }

        return found;
    }

    /// <summary>A path as the player would write it: the home folder as "~" (on Linux and macOS).</summary>
    public string Friendly(string path)
    {
        if (System == DesktopSystem.Windows || Home is null || Home.Length < 2) return path;
        var home = Home.TrimEnd('/');
        return path.StartsWith(home + "/", StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }

    private static string? Absolute(FolderEnvironment env, string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        bool absolute = env.System == DesktopSystem.Windows
            ? path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/' || path.StartsWith(@"\\", StringComparison.Ordinal)
            : path[0] == '/';
        return absolute ? path : null;
    }

    private static string? Under(FolderEnvironment env, string? folder, string name) => folder is null ? null : Join(env.System, folder, name);

    private static string Join(DesktopSystem system, string folder, string name)
    {
        char separator = system == DesktopSystem.Windows ? '\\' : '/';
        return folder.TrimEnd(separator, '/') + separator + name;
    }
}
