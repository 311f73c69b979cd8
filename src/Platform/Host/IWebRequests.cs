namespace Dating.Platform;

/// <summary>Asynchronous HTTP GET requests, completed in the background and polled by tasks between frames.</summary>
public interface IWebRequests : IDisposable
{
    /// <summary>
    /// Starts a request whose body is kept as text. The address is its own source: it may lead (by redirect) to this
    /// machine or a local network only when it is there itself.
    /// </summary>
    WebRequest Get(string url);

    /// <summary>
    /// Starts a request whose body is decoded as a picture, scaled down to the asked size. The address came from
    /// <paramref name="source"/> (the list that named the photo): it may reach this machine or a local network only
    /// when the source is there itself.
    /// </summary>
    WebRequest GetPicture(string url, PictureSize size, string source);
}
