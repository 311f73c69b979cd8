namespace Dating.Platform.Devices;

/// <summary>
/// What the ad objects share: the ad unit, the load of a creative from the network and the loaded and failed
/// events. A load that is overtaken by a newer one, or by destruction, raises nothing.
/// </summary>
public abstract class AdObject
{
    private int generation;

    private protected AdObject(AdNetworkClient network, AdKind kind, string unitId)
    {
        Network = network;
        Kind = kind;
        UnitId = unitId;
    }

    /// <summary>Raised when a load has brought a creative.</summary>
    public event Action? Loaded;

    /// <summary>Raised when a load has failed, with what went wrong.</summary>
    public event Action<string>? LoadFailed;

    /// <summary>The kind of ad.</summary>
    public AdKind Kind { get; }

    /// <summary>The ad unit the object loads for.</summary>
    public string UnitId { get; private set; }

    /// <summary>Where the object is in its life.</summary>
    public AdState State { get; private protected set; }

    /// <summary>The creative of the last successful load, while it is held.</summary>
    public AdCreative? Creative { get; private set; }

    private protected AdNetworkClient Network { get; }

    /// <summary>True when a creative is loaded and not yet shown.</summary>
    public bool IsLoaded() => State == AdState.Loaded;

    private protected void StartLoad(string unitId)
    {
        if (State is AdState.Destroyed or AdState.Showing)
        {
            return;
        }
        UnitId = unitId;
        var mine = ++generation;
        ReleaseCreative();
        State = AdState.Loading;
        Network.Fetch(Kind, unitId, result =>
        {
            if (mine != generation || State == AdState.Destroyed)
            {
                result.Creative?.Picture.Release();
                return;
            }
            if (result.Creative != null)
            {
                Creative = result.Creative;
                State = AdState.Loaded;
                Loaded?.Invoke();
            }
            else
            {
                State = AdState.Failed;
                LoadFailed?.Invoke(result.Error);
            }
        });
    }

    /// <summary>Drops pending loads and the creative; the object raises no more events.</summary>
    private protected void Release()
    {
        generation++;
        State = AdState.Destroyed;
        ReleaseCreative();
    }

    private void ReleaseCreative()
    {
        Creative?.Picture.Release();
        Creative = null;
    }
}
