namespace Dating.Platform.Devices;

/// <summary>Draws the ads with the user-interface toolkit: a full-window layer with a close control, and banners.</summary>
internal sealed class AdOverlay(Runtime runtime) : IAdPresenter
{
    private readonly Runtime runtime = runtime;

    /// <summary>The full-window ad on show, if any.</summary>
    public AdObject? FullWindow { get; private set; }

    public void ShowFullWindow(AdObject ad, Picture picture, Action onClick, Action onClose)
    {
        FullWindow = ad;
        runtime.MarkChanged();
    }

    public void HideFullWindow(AdObject ad)
    {
        if (FullWindow == ad)
        {
            FullWindow = null;
        }
    }

    public void ShowBanner(BannerView banner, Picture picture, AdSize size, AdPosition position, Action onClick)
    {
    }

    public void HideBanner(BannerView banner)
    {
    }
}
