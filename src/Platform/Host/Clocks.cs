using System.Diagnostics;

namespace Dating.Platform;

/// <summary>The host's clock: seconds since start-up and the local date and time.</summary>
public interface IHostClock
{
    /// <summary>Real seconds since start-up, read at the moment of the call.</summary>
    double RealSeconds { get; }

    /// <summary>The local date and time.</summary>
    DateTime LocalNow { get; }
}

/// <summary>The one real clock of the system.</summary>
public sealed class SystemClock : IHostClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    /// <inheritdoc />
    public double RealSeconds => watch.Elapsed.TotalSeconds;

#pragma warning disable RS0030 // the real clock is the one place that reads the machine's time
    /// <inheritdoc />
    public DateTime LocalNow => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A clock that moves only when told to, for tests.</summary>
public sealed class ManualClock(DateTime start) : IHostClock
{
    private double seconds;

    /// <summary>A manual clock starting at 2026-01-01 09:00:00 local time.</summary>
    public ManualClock() : this(new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Local))
    {
    }

    /// <inheritdoc />
    public double RealSeconds => seconds;

    /// <inheritdoc />
    public DateTime LocalNow => start.AddSeconds(seconds);

    /// <summary>Moves the clock forward.</summary>
    public void Advance(double by) => seconds += by;
}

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
