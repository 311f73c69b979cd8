namespace Dating.App;

/// <summary>
/// One message the user wrote: the local time of sending as text, the message text exactly as typed and the local
/// date and time of sending in a sortable form. Stored as the JSON object {"time":...,"message":...,"sent":...};
/// held and handed on as copies, never shared.
/// </summary>
public sealed class ChatMessage
{
    /// <summary>The local time of sending, as "hh:mm:ss tt" under the locale of the sending run.</summary>
    public string time = "";

    /// <summary>The message text exactly as typed.</summary>
    public string message = "";

    /// <summary>
    /// The local date and time of sending as "yyyy-MM-ddTHH:mm:ss", which sorts as it reads and gives the day; empty
    /// for a message stored before the day was kept.
    /// </summary>
    public string sent = "";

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

    /// <summary>A message with its time text, its text and its sortable date and time of sending.</summary>
    public ChatMessage(string time, string message, string sent)
        : this(time, message) => this.sent = sent;

    /// <summary>The sortable form of a local date and time, as <see cref="sent"/> holds it.</summary>
    public static string SentText(DateTime local) => local.ToString("yyyy-MM-dd'T'HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The day of sending ("yyyy-MM-dd"), or empty when it is not known.</summary>
    public string Day => sent.Length >= 10 ? sent[..10] : "";

    /// <summary>
    /// True for a stored entry that could not be read as a message: it keeps its place in the history (so its index
    /// is never written over) and carries the stored text as <see cref="message"/>. A property, so never stored.
    /// </summary>
    public bool Unreadable { get; init; }
}
