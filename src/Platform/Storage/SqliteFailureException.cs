namespace Dating.Platform;

/// <summary>A failed SQLite call: its result code, the message to log, and SQLite's own text for the failure.</summary>
internal sealed class SqliteFailureException(int code, string message, string detail) : Exception(message)
{
    /// <summary>The primary result code (extended codes are not turned on).</summary>
    public int Code { get; } = code;

    /// <summary>SQLite's own description of the failure, without the code around it.</summary>
    public string Detail { get; } = detail;
}
