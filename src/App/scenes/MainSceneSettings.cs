namespace Dating.App;

/// <summary>
/// The settings of "MainScene" that differ per installation. The desktop host fills one of these (from its
/// command line or the embedded server's address) and hands it to <see cref="AppScenes.AddToBuild"/>.
/// </summary>
public sealed class MainSceneSettings
{
    /// <summary>The path of the women's list on the people-list server.</summary>
    public const string FemalePath = "/people/female";

    /// <summary>The path of the men's list on the people-list server.</summary>
    public const string MalePath = "/people/male";

    /// <summary>The default people-list server: the standalone server's default address.</summary>
    public const string DefaultServer = "http://127.0.0.1:5000";

    /// <summary>The women's list URL.</summary>
    public string FemaleUrl { get; set; } = DefaultServer + FemalePath;

    /// <summary>The men's list URL.</summary>
    public string MaleUrl { get; set; } = DefaultServer + MalePath;

    /// <summary>Seconds a list request may take before it counts as failed.</summary>
    public float RequestTimeLimitSeconds { get; set; } = 30f;

    /// <summary>The longest side, in pixels, that listed people's photos are decoded at (they are never decoded larger than the window).</summary>
    public int PhotoMaxSide { get; set; } = 1280;

    /// <summary>The ad network's address (empty: the ad code's own default).</summary>
    public string AdNetworkUrl { get; set; } = "";

    /// <summary>Settings whose list URLs address the two list paths on one server (its base URL, no trailing slash needed).</summary>
    public static MainSceneSettings ForServer(string baseUrl)
    {
        var trimmed = baseUrl.TrimEnd('/');
        return new MainSceneSettings { FemaleUrl = trimmed + FemalePath, MaleUrl = trimmed + MalePath };
    }
}
