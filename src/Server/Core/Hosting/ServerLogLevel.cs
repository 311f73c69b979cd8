namespace Dating.Server.Hosting;

/// <summary>How much a line of the server's log matters.</summary>
public enum ServerLogLevel
{
    /// <summary>Requests and other ordinary events.</summary>
    Info,

    /// <summary>Something was refused or could not be served.</summary>
    Warning,

    /// <summary>A fault of the server or its data.</summary>
    Error,
}
