namespace Dating.Platform;

/// <summary>
/// The frame clock: the unscaled frame time (seconds since start-up, taken at the start of the frame), the real
/// time since start-up (read at the call), the local date and time, and the frame count.
/// </summary>
public sealed class FrameTime(IHostClock clock)
{
    /// <summary>Seconds since start-up at the start of the current frame; no time scale applies.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Seconds between the start of the previous frame and that of this one.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since start-up, read now.</summary>
    public float RealtimeSinceStartup => (float)clock.RealSeconds;

    /// <summary>The local date and time, read now.</summary>
    public DateTime Now => clock.LocalNow;

    /// <summary>The number of the current frame (1 during the first).</summary>
    public long FrameCount { get; private set; }

    internal void BeginFrame()
    {
        var now = (float)clock.RealSeconds;
        DeltaTime = FrameCount == 0 ? 0 : now - UnscaledTime;
        UnscaledTime = now;
        FrameCount++;
    }
}
