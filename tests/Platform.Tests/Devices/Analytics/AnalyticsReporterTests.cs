/*
 * Checks the analytics reporter by reading back the file it appends to, one JSON object per line.
 * Two tests build a reporter directly on the host's data directory, clock and log, and the third
 * goes through the static entry point with nothing registered. The host supplies a clock the test
 * moves by hand, so timestamps can be compared exactly, and it captures the log lines that the
 * tests search.
 */
using System.Text.Json;
using Dating.Platform.Devices;
using Dating.Platform.Testing;

namespace Dating.Platform.Tests.Devices.Analytics;

public sealed class AnalyticsReporterTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private string EventFile => Path.Combine(host.DataDirectory, "analytics.jsonl");

    [Fact]
    public void Each_event_is_one_json_line_with_time_name_and_parameters_in_the_order_reported()
    {
        var reporter = new AnalyticsReporter(host.DataDirectory, host.Clock, host.Log);
        reporter.Report("Like profile");
        host.Advance(1.5);
        reporter.Report("Report User", new Dictionary<string, string> { ["ID"] = "p-17" });
        // The name holds a quote and a line break, which must be escaped for the event to stay on
        // one physical line. The keys are given as b, a so that sorting them would be noticed.
        reporter.Report("Chat \"quoted\"\nname", new Dictionary<string, string> { ["b"] = "2", ["a"] = "ü" });

        var lines = File.ReadAllLines(EventFile);
        Assert.Equal(3, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.All(events, e => Assert.Equal(["time", "name", "parameters"], e.EnumerateObject().Select(p => p.Name)));
        Assert.Equal(["Like profile", "Report User", "Chat \"quoted\"\nname"], events.Select(e => e.GetProperty("name").GetString()));
        // An event reported without parameters still carries the property, as an empty object.
        Assert.Empty(events[0].GetProperty("parameters").EnumerateObject());
        Assert.Equal("p-17", events[1].GetProperty("parameters").GetProperty("ID").GetString());
        Assert.Equal(["b", "a"], events[2].GetProperty("parameters").EnumerateObject().Select(p => p.Name));
        var first = DateTimeOffset.Parse(events[0].GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        var second = DateTimeOffset.Parse(events[1].GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        // The clock has moved 1.5 seconds since the first report, so that event's time is the
        // current time less 1.5.
        Assert.Equal(new DateTimeOffset(host.Clock.LocalNow.AddSeconds(-1.5)), first);
        Assert.Equal(TimeSpan.FromSeconds(1.5), second - first);
        // The debug log names the parameters only: a reported person's identifier stays in the event file.
        Assert.Contains(host.Logged.Lines, l => l.Level == LogLevel.Info && l.Text == "Analytics event \"Report User\" with ID");
        Assert.DoesNotContain(host.Logged.Lines, l => l.Text.Contains("p-17", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_next_event_is_written_once_the_file_can_be_had()
    {
        var reporter = new AnalyticsReporter(host.DataDirectory, host.Clock, host.Log);
        // A directory at the event file's path makes opening the file for writing fail.
        Directory.CreateDirectory(EventFile);

        reporter.Report("Like profile");

        Assert.Contains(host.Logged.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("The analytics event \"Like profile\" could not be written", StringComparison.Ordinal));
        // Clears the obstacle while keeping the same reporter, to show that one failure does not
        // stop it from writing later.
        Directory.Delete(EventFile);
        reporter.Report("Dislike profile");
        // Single() also shows that the failed event was dropped, not queued: the file holds just
        // the second one.
        Assert.Equal("Dislike profile", JsonDocument.Parse(File.ReadAllLines(EventFile).Single()).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void Without_a_registered_reporter_events_go_to_the_file_in_the_data_directory()
    {
        // The full name is needed because a bare Analytics would mean this test's own namespace.
        // The host already exists as a field, so the static call finds its services and data
        // directory.
        Dating.Platform.Devices.Analytics.Report("Chat Opened");
        Dating.Platform.Devices.Analytics.Report("Chat Message Sended");

        Assert.IsType<AnalyticsReporter>(host.Services.Find<IAnalytics>());
        Assert.Equal(2, File.ReadAllLines(EventFile).Length);
    }
}
