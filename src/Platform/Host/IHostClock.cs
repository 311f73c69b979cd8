namespace Dating.Platform;

/// <summary>The host's clock: seconds since start-up and the local date and time.</summary>
public interface IHostClock
{
    /// <summary>Real seconds since start-up, read at the moment of the call.</summary>
    double RealSeconds { get; }

    /// <summary>The local date and time.</summary>
    DateTime LocalNow { get; }
}
