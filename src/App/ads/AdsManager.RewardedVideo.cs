using Dating.Platform;

namespace AdvertisingPack;

public static partial class AdsManager
{
    /// <summary>Rewarded videos through the facade.</summary>
    public static class RewardedVideo
    {
        /// <summary>Runs when a rewarded video started playing.</summary>
        public static Callback OnImpression = new();

        /// <summary>Runs when a rewarded video was watched to the end, before its success is reported.</summary>
        public static Callback OnSuccess = new();

        /// <summary>Runs when a rewarded video was closed.</summary>
        public static Callback OnClosed = new();

        static RewardedVideo() => Reset();

        /// <summary>True when the facade is initialised and the controller has a rewarded video loaded.</summary>
        public static bool IsReady => InitedNow() && adsController!.IsRewardedVideoReady();

        /// <summary>Asks for a rewarded video; the first request initialises the facade.</summary>
        public static void Show()
        {
            if (!EnsureInited())
            {
                return;
            }
            adsController?.ShowRewardedVideo();
        }

        internal static void Reset()
        {
            OnImpression = new Callback();
            OnImpression.AddListener(static () => Debug("RewardedVideo.OnImpression"));
            OnSuccess = new Callback();
            OnSuccess.AddListener(static () => Debug("RewardedVideo.OnSuccess"));
            OnClosed = new Callback();
            OnClosed.AddListener(static () => Debug("RewardedVideo.OnClosed"));
        }
    }
}
