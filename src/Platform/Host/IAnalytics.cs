namespace Dating.Platform;

/// <summary>Reports named usage events, optionally with string parameters.</summary>
public interface IAnalytics
{
    /// <summary>Reports an event; a failure to record it is logged and never thrown.</summary>
    void Report(string eventName, IReadOnlyDictionary<string, string>? parameters = null);
}
