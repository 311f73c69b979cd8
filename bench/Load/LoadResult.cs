namespace Dating.Bench.Load;

/// <summary>
/// What one closed-loop run measured: answers a second and the latency percentiles in milliseconds within the measured
/// window, and every answer of the run (warm-up included), which the server's CPU time is divided by.
/// </summary>
internal sealed record LoadResult(double PerSecond, double P50, double P99, long Failures, long Answered);
