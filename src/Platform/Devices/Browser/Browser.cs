namespace Dating.Platform.Devices;

/// <summary>
/// The app's way to open a URL in the user's browser: through the <see cref="IBrowserOpener"/> registered with the
/// current runtime, or an <see cref="XdgBrowserOpener"/> registered on first use.
/// </summary>
public static class Browser
{
    /// <summary>The opener of the current runtime, or null when no runtime runs.</summary>
    public static IBrowserOpener? Opener
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime == null)
            {
                return null;
            }
            var opener = runtime.Services.Find<IBrowserOpener>();
            if (opener == null)
            {
                opener = new XdgBrowserOpener(runtime.Log);
                runtime.Services.Register(opener);
            }
            return opener;
        }
    }

    /// <summary>Hands a URL, unchanged, to the browser of the current runtime.</summary>
    public static void Open(string url) => Opener?.Open(url);

    /// <summary>
    /// Hands a URL to the browser, and runs <paramref name="failed"/> on the user-interface thread when no browser
    /// could open it.
    /// </summary>
    public static void Open(string url, Action failed)
    {
        var runtime = Runtime.Current;
        if (runtime == null)
        {
            return;
        }
        var opener = Opener;
        if (opener == null)
        {
            failed();
            return;
        }
        opener.Open(url, () => runtime.Post(failed));
    }
}
