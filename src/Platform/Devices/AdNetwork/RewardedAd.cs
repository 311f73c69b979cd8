namespace Dating.Platform.Devices;

/// <summary>
/// The rewarded-video ad: loaded for an ad unit, shown over the whole window like an interstitial. Closing it once
/// it has been on screen for the creative's watch time completes it and grants the creative's reward.
/// </summary>
public sealed class RewardedAd : AdObject
{
    private float openedAt;

    internal RewardedAd(AdNetworkClient network)
        : base(network, AdKind.RewardedVideo, "")
    {
    }

    /// <summary>Raised when the ad has come on screen.</summary>
    public event Action? Opened;

    /// <summary>Raised right after <see cref="Opened"/>, when playing starts.</summary>
    public event Action? Started;

    /// <summary>Raised when the ad has been closed, after any completion and reward.</summary>
    public event Action? Closed;

    /// <summary>Raised when the ad was watched to the end.</summary>
    public event Action? Completed;

    /// <summary>Raised with the reward's amount and type after <see cref="Completed"/>.</summary>
    public event Action<double, string>? Rewarded;

    /// <summary>Raised when a click on the ad has handed its web address to the browser.</summary>
    public event Action? LeftApplication;

    /// <summary>Starts loading a creative for the ad unit.</summary>
    public void Load(CreativeRequest request, string unitId) => StartLoad(unitId);

    /// <summary>Puts a loaded ad on screen; one that is not loaded shows nothing.</summary>
    public void Show()
    {
        if (State != AdState.Loaded || Creative == null)
        {
            return;
        }
        State = AdState.Showing;
        openedAt = Network.Now;
        Network.Presenter.ShowFullWindow(this, Creative.Picture, OnClick, OnClose);
        Network.Deliver(() =>
        {
            Opened?.Invoke();
            Started?.Invoke();
        });
    }

    private void OnClick()
    {
        if (State == AdState.Showing && Creative != null && Network.OpenTarget(Creative.TargetUrl))
        {
            Network.Deliver(() => LeftApplication?.Invoke());
        }
    }

    private void OnClose()
    {
        if (State != AdState.Showing || Creative == null)
        {
            return;
        }
        var creative = Creative;
        var watched = Network.Now - openedAt >= creative.WatchSeconds;
        Network.Presenter.HideFullWindow(this);
        State = AdState.Used;
        Network.Deliver(() =>
        {
            if (watched)
            {
                Completed?.Invoke();
                Rewarded?.Invoke(creative.RewardAmount, creative.RewardType);
            }
            Closed?.Invoke();
        });
    }
}
