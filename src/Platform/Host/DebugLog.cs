using System.Text;

namespace Dating.Platform;

/// <summary>
/// The developer log: information and error lines, to standard error and to a log file that rolls over at a size
/// (one older file is kept beside it), and to whoever listens to <see cref="Written"/> (tests, through a
/// <see cref="Testing.LogCapture"/>). No line is kept in memory. Safe to call from any thread; a failing sink never
/// stops the caller.
/// </summary>
public sealed class DebugLog : IDisposable
{
    /// <summary>The size at which the log file is moved aside to <c>debug.log.1</c> and a new one begun.</summary>
    public const long DefaultMaxFileBytes = 8L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly Lock gate = new();
    private readonly TextWriter? console;
    private readonly string? filePath;
    private readonly long maxFileBytes;
    private StreamWriter? file;
    private long fileBytes;

    /// <summary>
    /// Creates a log writing to the console writer (null for none) and to the file (null for none), which is rolled
    /// over once it would pass <paramref name="maxFileBytes"/>.
    /// </summary>
    public DebugLog(TextWriter? console, string? filePath, long maxFileBytes = DefaultMaxFileBytes)
    {
        this.console = console;
        this.filePath = filePath;
        this.maxFileBytes = Math.Max(1, maxFileBytes);
        if (filePath != null)
        {
            try
            {
                PrivateFiles.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                file = Open(filePath, out fileBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                console?.WriteLine($"[error] The log file {LogText.Path(filePath)} cannot be opened: {LogText.Message(e)}");
            }
        }
    }

    /// <summary>Raised after a line has been written, on the writing thread.</summary>
    public event Action<LogLine>? Written;

    /// <summary>The older log file, which the current one replaces when it rolls over.</summary>
    public static string OlderFile(string filePath) => filePath + ".1";

    /// <summary>Writes an information line.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Writes an error line.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    private void Write(LogLevel level, string text)
    {
        text = LogText.Line(text);
        var line = new LogLine(level, text);
        var formatted = $"[{(level == LogLevel.Error ? "error" : "info")}] {text}";
        lock (gate)
        {
            try
            {
                console?.WriteLine(formatted);
            }
            catch (IOException)
            {
            }
            if (file != null)
            {
                WriteToFile(formatted);
            }
        }
        Written?.Invoke(line);
    }

    private void WriteToFile(string formatted)
    {
        try
        {
            var bytes = Utf8.GetByteCount(formatted) + 1;
            if (fileBytes > 0 && fileBytes + bytes > maxFileBytes)
            {
                RollOver();
            }
            file?.WriteLine(formatted);
            fileBytes += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            // A full disk (or a file-size limit, which .NET reports as an argument error) must not stop the app;
            // the console still has the line.
            Close(file);
            file = null;
        }
    }

    // The current file becomes the older one (the oldest is dropped) and writing goes on in a fresh file.
    private void RollOver()
    {
        Close(file);
        file = null;
        File.Move(filePath!, OlderFile(filePath!), overwrite: true);
        file = Open(filePath!, out fileBytes);
    }

    private static StreamWriter Open(string path, out long length)
    {
        // Unbuffered, so each line is in the file when Write returns and a crash keeps the lines before it.
        // Text that is not whole UTF-16 (a lone surrogate from outside data) is written with replacement
        // characters, never refused.
        var stream = new FileStream(path, PrivateFiles.Options(FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0));
        length = stream.Length;
        return new StreamWriter(stream, Utf8) { AutoFlush = true };
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (gate)
        {
            Close(file);
            file = null;
        }
    }

    private static void Close(StreamWriter? writer)
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or ArgumentOutOfRangeException)
        {
            // What could not be written is gone either way; closing must not fail the caller.
        }
    }
}
