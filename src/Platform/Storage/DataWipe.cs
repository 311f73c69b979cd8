namespace Dating.Platform;

/// <summary>
/// Empties the data directory while the app runs: the preferences store is closed, every file and folder in the
/// directory is removed except the instance lock and socket (which keep a second start off the directory while this one
/// runs, and let it bring this one to the front), and an empty store takes the old one's place, made on disk only when
/// something is kept again.
/// </summary>
public static class DataWipe
{
    /// <summary>Empties the directory; returns how many entries could not be removed (each is logged).</summary>
    public static int Run(RuntimeServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var directory = services.Directories.DataDirectory;
        var log = services.Log;
        services.Prefs.Dispose();
        var failed = 0;
        foreach (var entry in Directory.EnumerateFileSystemEntries(directory))
        {
            if (Path.GetFileName(entry) is DataDirectoryLock.FileName or InstanceChannel.FileName)
            {
                continue;
            }
            try
            {
                // A link is removed itself; what it points at is not the app's.
                if (Directory.Exists(entry) && new DirectoryInfo(entry).LinkTarget == null)
                {
                    Directory.Delete(entry, recursive: true);
                }
                else
                {
                    File.Delete(entry);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed++;
                log.Error($"{LogText.Outside(Path.GetFileName(entry))} in the data directory could not be removed: {LogText.Message(e)}");
            }
        }
        var file = Path.Combine(directory, DesktopServices.PrefsFileName);
        services.Prefs = new DeferredPreferences(() => new SqlitePreferences(file, log, services.Clock));
        log.Info(failed == 0 ? "The data directory was emptied." : $"The data directory was emptied but for {failed} entries.");
        return failed;
    }
}
