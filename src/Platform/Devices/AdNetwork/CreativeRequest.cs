namespace Dating.Platform.Devices;

/// <summary>A request for an ad. The app only ever sends a plain one, with no targeting options.</summary>
public sealed class CreativeRequest
{
    /// <summary>A plain request.</summary>
    public static CreativeRequest Plain() => new();
}
