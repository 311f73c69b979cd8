namespace Dating.Platform.Devices;

/// <summary>
/// The app's way to report a usage event: through the <see cref="IAnalytics"/> registered with the current
/// runtime, or, when none is, through a file reporter in the data directory that is registered on first use.
/// </summary>
public static class Analytics
{
    /// <summary>Reports an event with optional parameters; never throws.</summary>
    public static void Report(string eventName, IReadOnlyDictionary<string, string>? parameters = null)
    {
        var runtime = Runtime.Current;
        if (runtime == null)
        {
            return;
        }
        var reporter = runtime.Services.Find<IAnalytics>();
        if (reporter == null)
        {
            try
            {
                reporter = new AnalyticsReporter(runtime.Services.Directories.DataDirectory, runtime.Services.Clock, runtime.Log);
            }
            catch (InvalidOperationException e)
            {
                runtime.Log.Error($"The analytics event \"{eventName}\" has nowhere to go: {e.Message}");
                return;
            }
            runtime.Services.Register<IAnalytics>(reporter);
        }
        reporter.Report(eventName, parameters);
    }
}
