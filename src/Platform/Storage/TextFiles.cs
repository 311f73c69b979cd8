using System.Text;

namespace Dating.Platform;

/// <summary>
/// Whole text files in UTF-8. Reads skip a leading byte-order mark; writes go without one, through
/// <see cref="AtomicFile"/>, so a crash leaves either the old text or the new one, never half of it. Failures are not thrown: each call returns false with the error text, so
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
            error = e is FileNotFoundException or DirectoryNotFoundException ? $"{LogText.Path(path)} does not exist." : $"{LogText.Path(path)} cannot be read: {LogText.Message(e)}";
            return false;
        }
    }

    /// <summary>
    /// Replaces the file's contents with the text (the directory is created when missing); false with the error
    /// text when it could not be written, in which case the old file is unchanged.
    /// </summary>
    public static bool TryWrite(string path, string text, out string error)
    {
        try
        {
            AtomicFile.Write(path, Utf8NoBom.GetBytes(text));
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{LogText.Path(path)} cannot be written: {LogText.Message(e)}";
            return false;
        }
    }
}
