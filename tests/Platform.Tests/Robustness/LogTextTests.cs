using Dating.Platform.Testing;
namespace Dating.Platform.Tests.Robustness;

public sealed class LogTextTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("log-text-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Lines_with_lone_surrogates_reach_the_file_with_replacements_and_closing_the_log_does_not_throw()
    {
        var path = Path.Combine(dir, "logs", "debug.log");
        var console = new StringWriter();
        var log = new DebugLog(console, path);
        using var logged = new LogCapture(log);
        log.Error("a prefix ending in \uD83D");
        log.Info("\uDC00 then a low one");
        log.Info("a whole line after them");
        log.Dispose();

        Assert.Equal(
            ["[error] a prefix ending in \uFFFD", "[info] \uFFFD then a low one", "[info] a whole line after them"],
            File.ReadAllLines(path));
        Assert.Equal(3, logged.Lines.Count);
        Assert.Contains("a whole line after them", console.ToString(), StringComparison.Ordinal);
    }
}
