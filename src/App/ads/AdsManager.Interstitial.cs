using Dating.Platform;

namespace AdvertisingPack;

public static partial class AdsManager
{
    /// <summary>Interstitial ads through the facade.</summary>
    public static class Interstitial
    {
        /// <summary>Runs when an interstitial came on screen, after its impression was reported.</summary>
        public static Callback OnImpression = new();

        /// <summary>Runs when an interstitial was closed.</summary>
        public static Callback OnFinished = new();

        static Interstitial() => Reset();

        /// <summary>True when the facade is initialised and the controller has an interstitial loaded.</summary>
        public static bool IsReady => InitedNow() && adsController!.IsInterstitialReady();

        /// <summary>Asks for an interstitial; the first request initialises the facade.</summary>
        public static void Show()
        {
            if (!EnsureInited())
            {
                return;
            }
            adsController?.ShowInterstitial();
        }

        internal static void Reset()
        {
            OnImpression = new Callback();
            OnImpression.AddListener(static () => Debug("Interstitial.OnImpression"));
            OnFinished = new Callback();
            OnFinished.AddListener(static () => Debug("Interstitial.OnFinished"));
        }
    }
}
