namespace Dating.EndToEnd.Infrastructure;

/// <summary>Finds the programs the real-window tests need on the PATH.</summary>
public static class Tools
{
    /// <summary>The full path of a program on the PATH, or null.</summary>
    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>Why the real-window tests cannot run here, or null when Xvfb and xdotool are both installed.</summary>
    public static string? MissingReason()
    {
        var missing = new[] { "Xvfb", "xdotool" }.Where(t => Find(t) == null).ToArray();
        return missing.Length == 0 ? null : $"Skipped: {string.Join(" and ", missing)} not installed, so no real window can be driven here.";
    }
}
