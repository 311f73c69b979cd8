namespace Dating.Platform.Devices.Gallery;

/// <summary>How a file chooser ended.</summary>
public enum ChooserResult
{
    /// <summary>The user chose a file.</summary>
    Picked,

    /// <summary>The user closed the chooser without a choice.</summary>
    Cancelled,

    /// <summary>The chooser refused to let the user pick.</summary>
    Refused,

    /// <summary>The chooser is not on this desktop (no bus, no portal, no program); another one may serve.</summary>
    Unavailable,
}

/// <summary>The end of one chooser run: the result, the chosen path and, for failures, what went wrong.</summary>
/// <param name="Result">How it ended.</param>
/// <param name="Path">The chosen file's path when picked.</param>
/// <param name="Detail">What went wrong, for the debug log; empty otherwise.</param>
public sealed record ChooserOutcome(ChooserResult Result, string? Path = null, string Detail = "")
{
    /// <summary>A cancelled run.</summary>
    public static readonly ChooserOutcome Cancelled = new(ChooserResult.Cancelled);

    /// <summary>A picked file.</summary>
    public static ChooserOutcome Picked(string path) => new(ChooserResult.Picked, path);
}
