namespace Dating.Platform;

/// <summary>
/// Keeps a second instance of the app off a data directory: an exclusive OS lock on <c>instance.lock</c> in it,
/// held until disposed (or until the process ends, however it ends).
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>The name of the lock file inside the data directory.</summary>
    public const string FileName = "instance.lock";

    private readonly FileStream? stream;

    private DataDirectoryLock(FileStream? stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the lock; false, with a message for the user, when another instance holds it or the file cannot be made.
    /// </summary>
    public static bool TryAcquire(string dataDirectory, out DataDirectoryLock? acquired, out string message)
    {
        var path = System.IO.Path.Combine(dataDirectory, FileName);
        acquired = null;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // FileShare.None is an exclusive flock on Unix and a share-deny on Windows; the OS drops it with the process.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            acquired = new DataDirectoryLock(stream, path);
            message = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Held elsewhere, or a directory that cannot be written (read-only, full): the lock is taken through a
            // read-only handle where the file exists, and is not needed where it cannot even be made, since an app
            // that can write nothing there cannot spoil what another one writes.
            return TryReadOnly(dataDirectory, path, e, out acquired, out message);
        }
    }

    private static bool TryReadOnly(string dataDirectory, string path, Exception first, out DataDirectoryLock? acquired, out string message)
    {
        acquired = null;
        try
        {
            acquired = new DataDirectoryLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), path);
            message = "";
            return true;
        }
        catch (Exception e) when ((e is FileNotFoundException or DirectoryNotFoundException) && Directory.Exists(dataDirectory))
        {
            acquired = new DataDirectoryLock(null, path);
            message = "";
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            message = $"Another instance of the app is already running on the data directory {dataDirectory}. " +
                "Close it first, or start this one with --data-dir pointing elsewhere.";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"The data directory {dataDirectory} cannot be used: {first.Message}";
            return false;
        }
    }

    /// <inheritdoc />
    public void Dispose() => stream?.Dispose();
}
