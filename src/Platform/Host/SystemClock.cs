/*
 * Measures elapsed time with a stopwatch that starts when the instance is created, so changes to
 * the machine's clock, which LocalNow follows, don't affect RealSeconds.
 */
using System.Diagnostics;

namespace Dating.Platform;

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
