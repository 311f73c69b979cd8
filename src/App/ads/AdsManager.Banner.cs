namespace AdvertisingPack;

public static partial class AdsManager
{
    /// <summary>The banner through the facade.</summary>
    public static class Banner
    {
        /// <summary>True when the facade is initialised and the controller has a banner loaded.</summary>
        public static bool IsReady => InitedNow() && adsController!.IsBannerReady();

        /// <summary>Asks for the banner at the top of the screen; the first request initialises the facade.</summary>
        public static void Show()
        {
            if (!EnsureInited())
            {
                return;
            }
            adsController?.ShowBannerTop();
        }
    }
}
