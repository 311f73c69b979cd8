/*
 * Stands in for IAnalytics in tests: Report appends the name and the very parameters object it was
 * given, null included.
 */
using Dating.Platform;

namespace Dating.App.Tests;

/// <summary>Keeps the reported events, in order.</summary>
internal sealed class RecordingAnalytics : IAnalytics
{
    public List<(string Name, IReadOnlyDictionary<string, string>? Parameters)> Events { get; } = [];

    public void Report(string eventName, IReadOnlyDictionary<string, string>? parameters = null) => Events.Add((eventName, parameters));
}
