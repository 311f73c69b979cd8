namespace Dating.Platform.Devices;

/// <summary>The outcome of a creative fetch: the creative, or the text of what went wrong.</summary>
internal readonly record struct CreativeResult(AdCreative? Creative, string Error);
