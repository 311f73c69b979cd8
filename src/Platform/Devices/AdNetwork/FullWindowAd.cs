namespace Dating.Platform.Devices;

/// <summary>
/// A full-window ad for one ad unit: load it, ask whether it is loaded, show it once, destroy it. On screen it
/// covers the whole window with a close control; a click on the picture opens the ad's web address.
/// </summary>
public sealed class FullWindowAd : AdObject
{
    internal FullWindowAd(AdNetworkClient network, string unitId)
        : base(network, AdKind.Interstitial, unitId)
    {
    }

    /// <summary>Raised when the ad has come on screen.</summary>
    public event Action? Opening;

    /// <summary>Raised when the user has closed the ad.</summary>
    public event Action? Closed;

    /// <summary>Raised when a click on the ad has handed its web address to the browser.</summary>
    public event Action? LeavingApplication;

    /// <summary>Starts loading a creative; the outcome arrives as <see cref="AdObject.Loaded"/> or <see cref="AdObject.LoadFailed"/>.</summary>
    public void Load(CreativeRequest request) => StartLoad(UnitId);

    /// <summary>Puts a loaded ad on screen; an ad that is not loaded shows nothing.</summary>
    public void Show()
    {
        if (State != AdState.Loaded || Creative == null)
        {
            return;
        }
        State = AdState.Showing;
        Network.Presenter.ShowFullWindow(this, Creative.Picture, OnClick, OnClose);
        Network.Deliver(() => Opening?.Invoke());
    }

    /// <summary>Releases the ad: it leaves the screen without a closed event and raises nothing more.</summary>
    public void Destroy()
    {
        if (State == AdState.Destroyed)
        {
            return;
        }
        if (State == AdState.Showing)
        {
            Network.Presenter.HideFullWindow(this);
        }
        Release();
    }

    private void OnClick()
    {
        if (State == AdState.Showing && Creative != null && Network.OpenTarget(Creative.TargetUrl))
        {
            Network.Deliver(() => LeavingApplication?.Invoke());
        }
    }

    private void OnClose()
    {
        if (State != AdState.Showing)
        {
            return;
        }
        Network.Presenter.HideFullWindow(this);
        State = AdState.Used;
        Network.Deliver(() => Closed?.Invoke());
    }
}
