namespace Splitrun.Desktop.Platform;

/// <summary>
/// The player's own folders, where the game puts what is theirs to keep: one function of the environment
/// (<see cref="Of"/>), so every rule of it is seen and tested in one place. A folder that cannot be named as
/// an absolute path is none: the game then keeps nothing rather than write into whatever folder it was started in.
/// </summary>
internal sealed record UserFolders(string? Config, string? Cache, string? Pictures)
{
    /// <summary>The folders of this process's environment.</summary>
    public static UserFolders Current => Of(Environment.GetEnvironmentVariable);

    /// <summary>
    /// On Linux and other free systems, the XDG rules: <c>$XDG_CONFIG_HOME</c>, else <c>$HOME/.config</c>;
    /// <c>$XDG_CACHE_HOME</c>, else <c>$HOME/.cache</c>; <c>$XDG_PICTURES_DIR</c>, else the one named in the
    /// user's <c>user-dirs.dirs</c>, else <c>$HOME/Pictures</c>. A relative XDG folder is ignored, as the rules say; with no
    /// home (HOME missing, empty or relative) what would lie under it is none. Elsewhere, the platform's own folders.
    /// </summary>
    public static UserFolders Of(Func<string, string?> variable)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return new UserFolders(
                Absolute(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)),
                Absolute(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)),
                Absolute(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify)));
        }

        var home = Absolute(variable("HOME"));
        string? Under(string name) => home is null ? null : Path.Combine(home, name);
        var config = Absolute(variable("XDG_CONFIG_HOME")) ?? Under(".config");
        return new UserFolders(
            config,
            Absolute(variable("XDG_CACHE_HOME")) ?? Under(".cache"),
            Absolute(variable("XDG_PICTURES_DIR")) ?? NamedPictures(config, home) ?? Under("Pictures"));
    }

    // The pictures folder the desktop's user-dirs.dirs names: a line XDG_PICTURES_DIR="$HOME/Photos".
    private static string? NamedPictures(string? config, string? home)
    {
        if (config is null || home is null) return null;
        try
        {
            var file = Path.Combine(config, "user-dirs.dirs");
            if (!File.Exists(file) || new FileInfo(file).Length > 64 * 1024) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
                return Absolute(value);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable: the default holds.
        }

        return null;
    }

    /// <summary>The player's settings file, or none when there is no config folder to keep it in.</summary>
    public string? SettingsFile => Config is null ? null : Path.Combine(Config, "splitrun", "settings.json");

    /// <summary>The game's own cache folder (the JIT build's start-up list), or none.</summary>
    public string? CacheFolder => Cache is null ? null : Path.Combine(Cache, "splitrun");

    /// <summary>A path as the player would write it: the home folder as "~".</summary>
    public static string Friendly(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && path.StartsWith(home.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return "~" + path[home.TrimEnd(Path.DirectorySeparatorChar).Length..];
        return path;
    }

    private static string? Absolute(string? path) => string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path) ? null : path;
}
