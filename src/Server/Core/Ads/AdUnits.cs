namespace Dating.Server.Ads;

/// <summary>
/// The app and ad units the demo network knows, from the server's settings ("ads.app", "ads.interstitial",
/// "ads.banner", "ads.rewarded") with the demo identifiers as defaults, and where a click on its ads leads
/// ("ads.target").
/// </summary>
internal sealed class AdUnits
{
    /// <summary>The demo app's identifier.</summary>
    public const string DemoApp = "demo-app";

    private readonly Dictionary<string, string> unitByKind;

    public AdUnits(ServerOptions options)
    {
        string Setting(string key, string fallback) => options.Settings.TryGetValue(key, out var v) && v.Length > 0 ? v : fallback;
        AppId = Setting("ads.app", DemoApp);
        TargetBase = Setting("ads.target", "https://example.com/");
        unitByKind = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["interstitial"] = Setting("ads.interstitial", "demo-interstitial"),
            ["banner"] = Setting("ads.banner", "demo-banner"),
            ["rewarded"] = Setting("ads.rewarded", "demo-rewarded"),
        };
    }

    /// <summary>The one app the network serves.</summary>
    public string AppId { get; }

    /// <summary>The address the ads' targets are made from.</summary>
    public string TargetBase { get; }

    /// <summary>True when the kind is one the network serves.</summary>
    public bool IsKind(string kind) => unitByKind.ContainsKey(kind);

    /// <summary>True when the unit is the network's unit for that kind.</summary>
    public bool IsUnit(string kind, string unit) => unitByKind.TryGetValue(kind, out var known) && known == unit;
}
