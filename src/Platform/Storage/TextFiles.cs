using System.Text;

namespace Dating.Platform;

/// <summary>
/// Whole text files in UTF-8. Reads skip a leading byte-order mark; writes go without one, to a temporary file in
/// the same directory that is flushed to disk and then renamed over the old file, so a crash leaves either the old
/// text or the new one, never half of it. Failures are not thrown: each call returns false with the error text, so
/// the caller can log it and keep going.
/// </summary>
public static class TextFiles
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>True when a file (not a directory) exists at the path.</summary>
    public static bool Exists(string path) => File.Exists(path);

    /// <summary>Reads the whole file; false with the error text (text empty) when it is missing or unreadable.</summary>
    public static bool TryRead(string path, out string text, out string error)
    {
        text = "";
        try
        {
            var bytes = File.ReadAllBytes(path);
            var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? 3 : 0;
            text = Utf8NoBom.GetString(bytes, start, bytes.Length - start);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e is FileNotFoundException or DirectoryNotFoundException ? $"{path} does not exist." : $"{path} cannot be read: {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// Replaces the file's contents with the text (the directory is created when missing); false with the error
    /// text when it could not be written, in which case the old file is unchanged.
    /// </summary>
    public static bool TryWrite(string path, string text, out string error)
    {
        string? temp = null;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                var bytes = Utf8NoBom.GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            temp = null;
            RemoveLeftovers(dir, Path.GetFileName(full));
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{path} cannot be written: {e.Message}";
            return false;
        }
        finally
        {
            if (temp != null)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }

    // A process killed in the middle of a write leaves its temporary file behind; the next write of the file clears it.
    private static void RemoveLeftovers(string dir, string name)
    {
        try
        {
            foreach (var stale in Directory.EnumerateFiles(dir, $".{name}.*.tmp"))
            {
                File.Delete(stale);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
