using Microsoft.Win32.SafeHandles;

namespace Dating.Platform;

/// <summary>
/// Keeps a second instance of the app off a data directory: an exclusive lock on <c>instance.lock</c> in it, held
/// until disposed (or until the process ends, however it ends). The lock is a record lock taken through a writable
/// descriptor, so only a process that may write the (0600) file can hold it: another local user, or anyone holding
/// the file open for reading only, cannot keep the app from starting.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>The name of the lock file inside the data directory.</summary>
    public const string FileName = "instance.lock";

    private const int NotPermitted = 1;
    private const int AccessDenied = 13;
    private const int ReadOnlyFileSystem = 30;

    private readonly SafeFileHandle? handle;

    private DataDirectoryLock(SafeFileHandle? handle, string path)
    {
        this.handle = handle;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the lock, creating the data directory (0700, with any missing folders above it) when it is missing;
    /// false, with a message for the user, when another instance holds it or the directory cannot be made.
    /// </summary>
    public static bool TryAcquire(string dataDirectory, out DataDirectoryLock? acquired, out string message)
    {
        var path = System.IO.Path.Combine(dataDirectory, FileName);
        acquired = null;
        try
        {
            PrivateFiles.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"The data directory {dataDirectory} cannot be used: {e.Message}";
            return false;
        }
        var file = Posix.OpenPrivateReadWrite(path, out var errno);
        if (file.IsInvalid)
        {
            file.Dispose();
            if (errno is NotPermitted or AccessDenied or ReadOnlyFileSystem)
            {
                // A directory (or a lock file) this user cannot write, or one made immutable: an app that can write nothing there cannot
                // spoil what another one writes, so it runs without the lock.
                acquired = new DataDirectoryLock(null, path);
                message = "";
                return true;
            }
            message = $"The data directory {dataDirectory} cannot be used: its lock file {FileName} cannot be opened (error {errno}).";
            return false;
        }
        if (!Posix.TryLockExclusive(file))
        {
            file.Dispose();
            message = $"Another instance of the app is already running on the data directory {dataDirectory}. " +
                "Close it first, or start this one with --data-dir pointing elsewhere.";
            return false;
        }
        acquired = new DataDirectoryLock(file, path);
        message = "";
        return true;
    }

    /// <inheritdoc />
    public void Dispose() => handle?.Dispose();
}
