namespace Dating.Platform;

/// <summary>A key-value store of strings and 32-bit integers that survives restarts.</summary>
public interface IPreferences : IDisposable
{
    /// <summary>True when a value of either kind is stored under the key.</summary>
    bool HasKey(string key);

    /// <summary>The string under the key, or the default when none is stored.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>The integer under the key, or the default when none is stored.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores a string; committed before the call returns.</summary>
    void SetString(string key, string value);

    /// <summary>Stores an integer; committed before the call returns.</summary>
    void SetInt(string key, int value);

    /// <summary>Deletes the key; nothing happens when it does not exist.</summary>
    void DeleteKey(string key);
}

/// <summary>Asynchronous HTTP GET requests, completed in the background and polled by tasks between frames.</summary>
public interface IWebRequests : IDisposable
{
    /// <summary>Starts a request whose body is kept as text.</summary>
    WebRequest Get(string url);

    /// <summary>Starts a request whose body is decoded as a picture, scaled down so its longest side is at most maxSide.</summary>
    WebRequest GetPicture(string url, int maxSide);
}

/// <summary>The clipboard of the desktop (an in-memory one where there is none).</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or the empty string.</summary>
    string GetText();

    /// <summary>Replaces the clipboard's text.</summary>
    void SetText(string text);
}

/// <summary>A clipboard held in memory, for headless runs.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";

    /// <inheritdoc />
    public string GetText() => text;

    /// <inheritdoc />
    public void SetText(string value) => text = value;
}

/// <summary>
/// An asynchronous web request: a done flag, an error text (empty on success; an HTTP error status is an error),
/// the response text and bytes, and for pictures the decoded picture.
/// </summary>
public sealed class WebRequest(string url) : IWait
{
    private volatile bool isDone;

    /// <summary>The requested URL.</summary>
    public string Url { get; } = url;

    /// <summary>True once the request has ended, with or without success.</summary>
    public bool IsDone => isDone;

    /// <summary>Empty on success, otherwise what went wrong.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The HTTP status code, 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The response body as UTF-8 text (empty for a picture request or on failure).</summary>
    public string Text { get; private set; } = "";

    /// <summary>The response body's bytes (empty on failure).</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>For a picture request, the decoded picture; null when it failed or did not decode.</summary>
    public Picture? Picture { get; private set; }

    /// <summary>Completes the request; called once by the web layer from its background thread.</summary>
    public void Complete(int statusCode, string error, string text, byte[] bytes, Picture? picture)
    {
        StatusCode = statusCode;
        Error = error;
        Text = text;
        Bytes = bytes;
        Picture = picture;
        isDone = true;
    }
}

/// <summary>The app's directories: the persistent data directory and the read-only assets directory.</summary>
public sealed record AppDirectories(string DataDirectory, string AssetsDirectory);

/// <summary>Reports named usage events, optionally with string parameters.</summary>
public interface IAnalytics
{
    /// <summary>Reports an event; a failure to record it is logged and never thrown.</summary>
    void Report(string eventName, IReadOnlyDictionary<string, string>? parameters = null);
}

/// <summary>Opens a URL in the user's browser.</summary>
public interface IBrowserOpener
{
    /// <summary>Hands the URL, unchanged, to the browser; never through a shell.</summary>
    void Open(string url);
}
