using Dating.App.Ads;
using Dating.Platform;
using Dating.Platform.Devices;

namespace Dating.App;

public sealed partial class MainSceneBuilder
{
    /// <summary>
    /// The ad pacer's object, and the ad network's address when the installation gives one. The pacer keeps its
    /// object across scene changes at creation; a copy from a reloaded scene removes itself.
    /// </summary>
    partial void BuildAds()
    {
        var helper = Screens.Parent!.AddChild(nameof(AdsHelper));
        helper.AddComponent<AdsHelper>();

        var runtime = Runtime.Current;
        if (runtime == null)
        {
            return;
        }
        if (Settings.AdNetworkUrl.Length > 0)
        {
            AdNetwork.Settings.Address = Settings.AdNetworkUrl;
        }
        // The catalogue, the chat and the ads report to the registered reporter; without one, events still reach
        // the event file in the data directory.
        if (runtime.Services.Find<IAnalytics>() == null && TryDataDirectory(runtime, out var data))
        {
            runtime.Services.Register<IAnalytics>(new AnalyticsReporter(data, runtime.Services.Clock, runtime.Log));
        }
    }

    private static bool TryDataDirectory(Runtime runtime, out string directory)
    {
        try
        {
            directory = runtime.Services.Directories.DataDirectory;
            return true;
        }
        catch (InvalidOperationException)
        {
            directory = "";
            return false;
        }
    }
}
