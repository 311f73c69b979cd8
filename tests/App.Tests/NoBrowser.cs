using Dating.Platform;

namespace Dating.App.Tests;

/// <summary>A browser that opens nothing, so the app shows what it would have opened itself; keeps what it was asked.</summary>
internal sealed class NoBrowser : IBrowserOpener
{
    public List<string> Asked { get; } = [];

    public void Open(string url) => Asked.Add(url);

    public void Open(string url, Action failed)
    {
        Asked.Add(url);
        failed();
    }
}
