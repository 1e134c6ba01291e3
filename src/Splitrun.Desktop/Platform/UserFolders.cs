namespace Splitrun.Desktop.Platform;

/// <summary>The player's own folders, where the game puts what is theirs to keep.</summary>
internal static class UserFolders
{
    /// <summary>
    /// The pictures folder: <c>$XDG_PICTURES_DIR</c>, else the one named in the user's <c>user-dirs.dirs</c>,
    /// else <c>~/Pictures</c> (the platform's own on other systems). It may not exist yet; none without a home.
    /// </summary>
    public static string? Pictures()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(pictures) ? null : pictures;
    }

    /// <summary>The player's settings file: $XDG_CONFIG_HOME/splitrun/settings.json, or the platform's config folder.</summary>
    public static string SettingsFile()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config)) config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (string.IsNullOrEmpty(config)) config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "splitrun", "settings.json");
    }

    /// <summary>A path as the player would write it: the home folder as "~".</summary>
    public static string Friendly(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && path.StartsWith(home.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return "~" + path[home.TrimEnd(Path.DirectorySeparatorChar).Length..];
        return path;
    }
}
