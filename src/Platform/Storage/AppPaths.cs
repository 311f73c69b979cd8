namespace Dating.Platform;

/// <summary>
/// Where the app keeps its files: the persistent data directory (the <c>--data-dir</c> flag, else
/// <c>$XDG_DATA_HOME/dating</c>, else <c>~/.local/share/dating</c>), the read-only assets directory beside the
/// executable, and joins of file names that cannot leave a directory.
/// </summary>
public static class AppPaths
{
    /// <summary>The name of the app's folder under the user's data home.</summary>
    public const string AppFolder = "dating";

    /// <summary>
    /// The persistent data directory, as a full path: the flag's value when given, else under the XDG data home
    /// (a relative <c>XDG_DATA_HOME</c> is ignored, as the XDG rules say), else under <c>~/.local/share</c>.
    /// </summary>
    public static string ResolveDataDirectory(string? dataDirFlag) =>
        ResolveDataDirectory(dataDirFlag, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same resolution with the environment given, for tests.</summary>
    public static string ResolveDataDirectory(string? dataDirFlag, string? xdgDataHome, string home)
    {
        if (!string.IsNullOrWhiteSpace(dataDirFlag))
        {
            return Path.GetFullPath(dataDirFlag);
        }
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.GetFullPath(Path.Combine(xdgDataHome, AppFolder));
        }
        return Path.GetFullPath(Path.Combine(home, ".local", "share", AppFolder));
    }

    /// <summary>The read-only assets directory: <c>assets/</c> beside the executable.</summary>
    public static string AssetsDirectory => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// Joins a relative file name (sub-folders allowed) to a directory; false when the name is empty, rooted or
    /// would lead outside the directory.
    /// </summary>
    public static bool TryJoin(string directory, string name, out string path)
    {
        path = "";
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name) || name.Contains('\0'))
        {
            return false;
        }
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory));
        var full = Path.GetFullPath(Path.Combine(root, name));
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal) || full.Length == prefix.Length)
        {
            return false;
        }
        path = full;
        return true;
    }

    /// <summary>Joins a file name to a directory; throws <see cref="ArgumentException"/> when it would leave it.</summary>
    public static string Join(string directory, string name) =>
        TryJoin(directory, name, out var path) ? path : throw new ArgumentException($"'{name}' is not a file name inside {directory}.", nameof(name));
}
