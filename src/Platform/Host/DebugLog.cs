namespace Dating.Platform;

/// <summary>
/// The developer log: information and error lines, to standard error, to a log file and to a capture that tests
/// read. Safe to call from any thread; a failing sink never stops the caller.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly Lock gate = new();
    private readonly List<LogLine> captured = [];
    private readonly TextWriter? console;
    private StreamWriter? file;

    /// <summary>Creates a log writing to the console writer (null for none) and to the file (null for none).</summary>
    public DebugLog(TextWriter? console, string? filePath)
    {
        this.console = console;
        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                // Unbuffered, so each line is in the file when Write returns and a crash keeps the lines before it.
                // Text that is not whole UTF-16 (a lone surrogate from outside data) is written with replacement
                // characters, never refused.
                file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0), new System.Text.UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                console?.WriteLine($"[error] The log file {filePath} cannot be opened: {e.Message}");
            }
        }
    }

    /// <summary>Raised after a line has been written, on the writing thread.</summary>
    public event Action<LogLine>? Written;

    /// <summary>Writes an information line.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Writes an error line.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>A copy of every line written so far.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (gate)
            {
                return [.. captured];
            }
        }
    }

    /// <summary>True when some line's text equals the given text exactly.</summary>
    public bool Contains(string text) => Lines.Any(l => l.Text == text);

    private void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        var formatted = $"[{(level == LogLevel.Error ? "error" : "info")}] {text}";
        lock (gate)
        {
            captured.Add(line);
            try
            {
                console?.WriteLine(formatted);
            }
            catch (IOException)
            {
            }
            try
            {
                file?.WriteLine(formatted);
            }
            catch (Exception e) when (e is IOException or ArgumentOutOfRangeException)
            {
                // A full disk (or a file-size limit, which .NET reports as an argument error) must not stop the app;
                // the console still has the line.
                Close(file);
                file = null;
            }
        }
        Written?.Invoke(line);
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
