namespace Dating.Platform;

/// <summary>
/// Keeps a second instance of the app off a data directory: an exclusive OS lock on <c>instance.lock</c> in it,
/// held until disposed (or until the process ends, however it ends).
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>The name of the lock file inside the data directory.</summary>
    public const string FileName = "instance.lock";

    private readonly FileStream stream;

    private DataDirectoryLock(FileStream stream, string path)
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
        catch (IOException)
        {
            message = $"Another instance of the app is already running on the data directory {dataDirectory}. " +
                "Close it first, or start this one with --data-dir pointing elsewhere.";
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            message = $"The data directory {dataDirectory} cannot be used: {e.Message}";
            return false;
        }
    }

    /// <inheritdoc />
    public void Dispose() => stream.Dispose();
}
