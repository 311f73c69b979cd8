using Dating.Platform.Ui;

namespace Dating.Platform.Devices;

/// <summary>
/// Keys while a full-window ad is up: Escape closes it, and every other key is taken so that the app under the ad
/// does not react, as its clicks are taken by the backdrop.
/// </summary>
internal sealed class AdKeyGuard : Component, IKeyHandler
{
    /// <summary>What Escape does.</summary>
    public Action? Close { get; set; }

    /// <inheritdoc />
    public bool OnKey(KeyPressed e)
    {
        if (e.Key == Key.Escape && !e.Repeat)
        {
            Close?.Invoke();
        }
        return true;
    }
}
