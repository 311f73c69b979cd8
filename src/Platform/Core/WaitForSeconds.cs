namespace Dating.Platform;

/// <summary>Yield this to resume once the given number of seconds of frame time has passed (at least one frame).</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>The length of the wait in seconds.</summary>
    public float Seconds { get; } = seconds;
}
