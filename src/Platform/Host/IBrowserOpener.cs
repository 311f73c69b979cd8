namespace Dating.Platform;

/// <summary>Opens a URL in the user's browser.</summary>
public interface IBrowserOpener
{
    /// <summary>Hands the URL, unchanged, to the browser; never through a shell.</summary>
    void Open(string url);

    /// <summary>
    /// Hands the URL to the browser, and calls <paramref name="failed"/> (from any thread) when no browser could be
    /// started or the opener reported that it could not open the URL. An opener that cannot tell never calls it.
    /// </summary>
    void Open(string url, Action failed) => Open(url);
}
