using Dating.Platform;
using Dating.Platform.Devices;

namespace Dating.App.Tests.Ads;

/// <summary>Keeps what the ad network puts on screen, with its click and close actions, instead of drawing it.</summary>
internal sealed class RecordingPresenter : IAdPresenter
{
    public AdObject? FullWindow { get; private set; }

    public Action? Close { get; private set; }

    public List<BannerAd> Banners { get; } = [];

    public void ShowFullWindow(AdObject ad, Picture picture, Action onClick, Action onClose)
    {
        FullWindow = ad;
        Close = onClose;
    }

    public void HideFullWindow(AdObject ad)
    {
        if (FullWindow == ad)
        {
            FullWindow = null;
            Close = null;
        }
    }

    public void ShowBanner(BannerAd banner, Picture picture, BannerSize size, BannerEdge position, Action onClick) => Banners.Add(banner);

    public void HideBanner(BannerAd banner) => Banners.Remove(banner);
}
