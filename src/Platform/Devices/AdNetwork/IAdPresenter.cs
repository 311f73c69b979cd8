namespace Dating.Platform.Devices;

/// <summary>Puts ads on screen for the ad network: full-window ads with a close control, and banners.</summary>
public interface IAdPresenter
{
    /// <summary>Covers the window with the picture and a close control; a click on the picture calls onClick.</summary>
    void ShowFullWindow(AdObject ad, Picture picture, Action onClick, Action onClose);

    /// <summary>Takes the full-window ad of that object off the screen, if it is there.</summary>
    void HideFullWindow(AdObject ad);

    /// <summary>Draws a banner of the size at the edge of the window; a click calls onClick.</summary>
    void ShowBanner(BannerAd banner, Picture picture, BannerSize size, BannerEdge position, Action onClick);

    /// <summary>Stops drawing the banner, if it is drawn.</summary>
    void HideBanner(BannerAd banner);
}
