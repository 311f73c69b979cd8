namespace Dating.Desktop;

/// <summary>
/// An exclusive lock on the data directory, held for the app's lifetime, so that a second instance cannot write
/// the same store. The operating system drops it when the process ends, however it ends.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    private readonly FileStream stream;

    private DataDirectoryLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the lock, creating the directory; null with a message for the user when it cannot.</summary>
    public static DataDirectoryLock? TryTake(string directory, out string message)
    {
        try
        {
            Directory.CreateDirectory(directory);
            var path = Path.Combine(directory, "instance.lock");
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            message = "";
            return new DataDirectoryLock(stream);
        }
        catch (IOException) when (Directory.Exists(directory))
        {
            message = $"Dating is already running with the data directory {directory}; close it first, or start this one with another --data-dir.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"The data directory {directory} cannot be used: {e.Message}";
            return null;
        }
    }

    /// <inheritdoc />
    public void Dispose() => stream.Dispose();
}
