/*
 * Stands in for a real controller by writing method names to a list the test supplies, which other
 * recorders may share.
 */
using AdvertisingPack;

namespace Dating.App.Tests.Ads;

/// <summary>A controller that records the calls it gets, in order.</summary>
internal sealed class FakeAdsController(List<string> calls) : AbstractAdsController
{
    public bool InterstitialReady { get; set; }

    /// <summary>
    /// Derived from the shared list, so clearing that list also sets this back to 0.
    /// </summary>
    public int InterstitialShows => calls.Count(c => c == nameof(ShowInterstitial));

    public override void Init() => calls.Add(nameof(Init));

    public override void ShowInterstitial() => calls.Add(nameof(ShowInterstitial));

    public override void ShowRewardedVideo() => calls.Add(nameof(ShowRewardedVideo));

    public override void ShowBannerTop() => calls.Add(nameof(ShowBannerTop));

    /// <summary>
    /// The question itself is recorded, unlike the two readiness checks below, so a test can tell
    /// whether readiness was asked for.
    /// </summary>
    public override bool IsInterstitialReady()
    {
        calls.Add(nameof(IsInterstitialReady));
        return InterstitialReady;
    }

    public override bool IsRewardedVideoReady() => false;

    public override bool IsBannerReady() => false;
}
