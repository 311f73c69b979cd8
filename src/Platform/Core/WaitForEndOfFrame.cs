namespace Dating.Platform;

/// <summary>Yield this to resume at the end of the current frame, after every LateUpdate.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>The one instance; the wait carries no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
