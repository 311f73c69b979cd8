namespace Dating.Bench.Load;

/// <summary>What one closed-loop run measured: answers a second and the latency percentiles in milliseconds.</summary>
internal sealed record LoadResult(double PerSecond, double P50, double P99, long Failures);
