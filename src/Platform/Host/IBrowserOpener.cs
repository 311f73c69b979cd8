namespace Dating.Platform;

/// <summary>Opens a URL in the user's browser.</summary>
public interface IBrowserOpener
{
    /// <summary>Hands the URL, unchanged, to the browser; never through a shell.</summary>
    void Open(string url);
}
