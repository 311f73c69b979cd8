namespace Dating.Platform;

/// <summary>Thrown by <see cref="JsonRecord"/> when a text cannot be read as a record or a record cannot be written.</summary>
public sealed class JsonRecordException : Exception
{
    /// <summary>Creates the exception with a message.</summary>
    public JsonRecordException(string message) : base(message)
    {
    }

    /// <summary>Creates the exception with a message and the failure underneath.</summary>
    public JsonRecordException(string message, Exception inner) : base(message, inner)
    {
    }
}
