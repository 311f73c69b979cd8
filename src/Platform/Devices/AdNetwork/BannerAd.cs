namespace Dating.Platform.Devices;

/// <summary>
/// A banner for one ad unit, of a fixed size at an edge of the window: load it, show or hide it, destroy it. A
/// click opens the ad's web address: the opening, leaving-the-application and closed events follow in that order.
/// </summary>
public sealed class BannerAd : AdObject
{
    internal BannerAd(AdNetworkClient network, string unitId, BannerSize size, BannerEdge position)
        : base(network, AdKind.Banner, unitId)
    {
        Size = size;
        Position = position;
    }

    /// <summary>Raised when a click on the banner has opened its ad.</summary>
    public event Action? Opening;

    /// <summary>Raised when the ad opened by a click is done with.</summary>
    public event Action? Closed;

    /// <summary>Raised when a click on the banner has handed its web address to the browser.</summary>
    public event Action? LeavingApplication;

    /// <summary>The banner's size in canvas units.</summary>
    public BannerSize Size { get; }

    /// <summary>The edge the banner sits at.</summary>
    public BannerEdge Position { get; }

    /// <summary>True while the banner is drawn.</summary>
    public bool IsShown => State == AdState.Showing;

    /// <summary>Starts loading a creative; the outcome arrives as <see cref="AdObject.Loaded"/> or <see cref="AdObject.LoadFailed"/>.</summary>
    public void Load(CreativeRequest request) => StartLoad(UnitId);

    /// <summary>Draws a loaded banner; showing it again changes nothing, and one that is not loaded shows nothing.</summary>
    public void Show()
    {
        if (State != AdState.Loaded || Creative == null)
        {
            return;
        }
        State = AdState.Showing;
        Network.Presenter.ShowBanner(this, Creative.Picture, Size, Position, OnClick);
    }

    /// <summary>Stops drawing the banner; it keeps its creative and can be shown again.</summary>
    public void Hide()
    {
        if (State != AdState.Showing)
        {
            return;
        }
        Network.Presenter.HideBanner(this);
        State = AdState.Loaded;
    }

    /// <summary>Releases the banner: it leaves the screen and raises nothing more.</summary>
    public void Destroy()
    {
        if (State == AdState.Destroyed)
        {
            return;
        }
        Hide();
        Release();
    }

    private void OnClick()
    {
        if (State != AdState.Showing || Creative == null || !Network.OpenTarget(Creative.TargetUrl))
        {
            return;
        }
        Network.Deliver(() =>
        {
            Opening?.Invoke();
            LeavingApplication?.Invoke();
            Closed?.Invoke();
        });
    }
}
