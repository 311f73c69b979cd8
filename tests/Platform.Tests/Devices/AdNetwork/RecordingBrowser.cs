namespace Dating.Platform.Tests.Devices.AdNetwork;

/// <summary>A browser that keeps the addresses it was asked to open.</summary>
internal sealed class RecordingBrowser : IBrowserOpener
{
    public List<string> Opened { get; } = [];

    public void Open(string url) => Opened.Add(url);
}
