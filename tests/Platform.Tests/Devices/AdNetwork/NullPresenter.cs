using Dating.Platform.Devices;

namespace Dating.Platform.Tests.Devices.AdNetwork;

/// <summary>Keeps the last full-window ad's actions so a test can click and close it without a toolkit.</summary>
internal sealed class NullPresenter : IAdPresenter
{
    public Action? Click { get; private set; }

    public Action? Close { get; private set; }

    public void ShowFullWindow(AdObject ad, Picture picture, Action onClick, Action onClose)
    {
        Click = onClick;
        Close = onClose;
    }

    public void HideFullWindow(AdObject ad)
    {
        Click = null;
        Close = null;
    }

    public void ShowBanner(BannerAd banner, Picture picture, BannerSize size, BannerEdge position, Action onClick) => Click = onClick;

    public void HideBanner(BannerAd banner)
    {
    }
}
