using Dating.Platform;

namespace Dating.App.Tests.Ads;

/// <summary>Analytics that append "analytics:NAME" to a shared list of happenings.</summary>
internal sealed class SharedListAnalytics(List<string> happenings) : IAnalytics
{
    public void Report(string eventName, IReadOnlyDictionary<string, string>? parameters = null) => happenings.Add("analytics:" + eventName);
}
