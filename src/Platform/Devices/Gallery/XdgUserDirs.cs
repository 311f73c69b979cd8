namespace Dating.Platform.Devices.Gallery;

/// <summary>The user's Pictures folder as the XDG user directories name it (user-dirs.dirs), else ~/Pictures.</summary>
public static class XdgUserDirs
{
    /// <summary>The Pictures folder for the current user's environment.</summary>
    public static string PicturesFolder() => PicturesFolder(
        Environment.GetEnvironmentVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"));

    /// <summary>The Pictures folder under a home folder and a config folder (null or empty: ~/.config).</summary>
    public static string PicturesFolder(string home, string? configHome)
    {
        var config = string.IsNullOrEmpty(configHome) ? Path.Combine(home, ".config") : configHome;
        var fallback = Path.Combine(home, "Pictures");
        var file = Path.Combine(config, "user-dirs.dirs");
        // Many desktops have no such file; asking first spares the start an exception.
        if (!File.Exists(file))
        {
            return fallback;
        }
        string[] lines;
        try
        {
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return fallback;
        }
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
            {
                continue;
            }
            var value = line["XDG_PICTURES_DIR=".Length..].Trim('"');
            // The file allows only "$HOME/..." or an absolute path.
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                var rest = value["$HOME".Length..].TrimStart('/');
                return rest.Length == 0 ? home : Path.Combine(home, rest);
            }
            return Path.IsPathRooted(value) ? value : fallback;
        }
        return fallback;
    }
}
