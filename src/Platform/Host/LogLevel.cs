namespace Dating.Platform;

/// <summary>The level of a debug-log line.</summary>
public enum LogLevel
{
    /// <summary>Information.</summary>
    Info,

    /// <summary>An error the code noticed.</summary>
    Error,
}
