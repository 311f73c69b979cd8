namespace Dating.Platform;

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
