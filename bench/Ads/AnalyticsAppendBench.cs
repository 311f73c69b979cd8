using BenchmarkDotNet.Attributes;
using Dating.Platform;
using Dating.Platform.Devices;

namespace Dating.Bench.Ads;

/// <summary>
/// The cost of one analytics event: the reporter opens, appends and closes the file for every event, so no event
/// waits in a buffer when the app is killed. The baseline writes the same line to a file kept open and flushed.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsAppendBench
{
    private static readonly Dictionary<string, string> Parameters = new() { ["ID"] = "person-0042" };
    private string directory = "";
    private AnalyticsReporter reporter = null!;
    private StreamWriter kept = null!;
    private DebugLog log = null!;

    /// <summary>Makes a fresh directory, the reporter and the kept-open baseline file.</summary>
    [GlobalSetup]
    public void Setup()
    {
        directory = Directory.CreateTempSubdirectory("dating-bench-").FullName;
        log = new DebugLog(console: null, filePath: null);
        reporter = new AnalyticsReporter(directory, new ManualClock(), log);
        kept = new StreamWriter(Path.Combine(directory, "kept.jsonl")) { AutoFlush = true };
    }

    /// <summary>Removes the directory.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        kept.Dispose();
        log.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    /// <summary>The same line written to a file that stays open.</summary>
    [Benchmark(Baseline = true)]
    public void KeptOpenFile() => kept.Write(AnalyticsReporter.FormatLine(DateTimeOffset.UnixEpoch, "Report User", Parameters) + "\n");

    /// <summary>One event through the reporter: format, log line, open, append, close.</summary>
    [Benchmark]
    public void ReporterEvent() => reporter.Report("Report User", Parameters);
}
