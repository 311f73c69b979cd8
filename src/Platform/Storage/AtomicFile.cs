using System.Security.Cryptography;

namespace Dating.Platform;

/// <summary>
/// Replaces a file whole, so that a reader, a crash or a power cut sees the old contents or the new ones, never
/// half of them: the bytes go to a temporary file with a random name in the same folder, created exclusively
/// (an existing file or link of that name fails the write instead of being followed), flushed to the disk, renamed
/// over the file, and then the folder itself is flushed so that the rename survives a power cut.
/// </summary>
public static class AtomicFile
{
    /// <summary>The end of every temporary file's name, so a later write can find and clear those a crash left.</summary>
    private const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes the file through <paramref name="write"/>, which fills the stream it is given; the folder is created
    /// (0700) when missing and the file is 0600. Throws the I/O error when it fails, and the old file is then unchanged.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        PrivateFiles.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{name}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, PrivateFiles.Options(FileMode.CreateNew, FileAccess.Write, FileShare.None)))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            temp = null;
        }
        finally
        {
            if (temp != null)
            {
                TryDelete(temp);
            }
        }
        Posix.FlushDirectory(dir);
        RemoveLeftovers(dir, name);
    }

    /// <summary>Writes the bytes as the file's whole contents; see <see cref="Write(string, Action{Stream})"/>.</summary>
    public static void Write(string path, ReadOnlyMemory<byte> bytes) => Write(path, s => s.Write(bytes.Span));

    // A process killed in the middle of a write leaves its temporary file behind; the next write of the file clears it.
    private static void RemoveLeftovers(string dir, string name)
    {
        try
        {
            foreach (var stale in Directory.EnumerateFiles(dir, $".{name}.*{TempSuffix}"))
            {
                TryDelete(stale);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
