namespace Dating.App;

/// <summary>
/// One message the user wrote: the local time of sending as text and the message text exactly as typed. Stored as
/// the JSON object {"time":...,"message":...}; held and handed on as copies, never shared.
/// </summary>
public sealed class ChatMessage
{
    /// <summary>The local time of sending, as "hh:mm:ss tt" under the locale of the sending run.</summary>
    public string time = "";

    /// <summary>The message text exactly as typed.</summary>
    public string message = "";

    /// <summary>An empty message, for the JSON record reader.</summary>
    public ChatMessage()
    {
    }

    /// <summary>A message with its time text and its text.</summary>
    public ChatMessage(string time, string message)
    {
        this.time = time;
        this.message = message;
    }

    /// <summary>
    /// True for a stored entry that could not be read as a message: it keeps its place in the history (so its index
    /// is never written over) and carries the stored text as <see cref="message"/>. A property, so never stored.
    /// </summary>
    public bool Unreadable { get; init; }
}
