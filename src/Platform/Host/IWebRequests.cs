namespace Dating.Platform;

/// <summary>Asynchronous HTTP GET requests, completed in the background and polled by tasks between frames.</summary>
public interface IWebRequests : IDisposable
{
    /// <summary>Starts a request whose body is kept as text.</summary>
    WebRequest Get(string url);

    /// <summary>Starts a request whose body is decoded as a picture, scaled down to the asked size.</summary>
    WebRequest GetPicture(string url, PictureSize size);
}
