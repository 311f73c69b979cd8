using Dating.App.Ads;
using Dating.Platform.Devices;

namespace Dating.App;

public sealed partial class MainSceneBuilder
{
    /// <summary>
    /// The ad pacer's object, and the ad network's address. The pacer keeps its
    /// object across scene changes at creation; a copy from a reloaded scene removes itself.
    /// </summary>
    partial void BuildAds()
    {
        var helper = Screens.Parent!.AddChild(nameof(AdsHelper));
        helper.AddComponent<AdsHelper>();

        var address = AdNetworkAddress(Settings, AdNetwork.Settings.Address);
        if (address.Length > 0)
        {
            AdNetwork.Settings.Address = address;
        }
    }

    /// <summary>
    /// The ad network's address: the scene's setting, else the one the host registered, else the people-list
    /// server's own address, which serves the demo ad network beside the lists.
    /// </summary>
    internal static string AdNetworkAddress(MainSceneSettings settings, string registered)
    {
        if (settings.AdNetworkUrl.Length > 0)
        {
            return settings.AdNetworkUrl;
        }
        if (registered.Length > 0)
        {
            return registered;
        }
        var lists = settings.FemaleUrl;
        return lists.EndsWith(MainSceneSettings.FemalePath, StringComparison.Ordinal) ? lists[..^MainSceneSettings.FemalePath.Length] : "";
    }
}
