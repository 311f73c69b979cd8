/*
 * Checks how a URL is handed to an external opener program, using a small shell script in its
 * place. The script writes its argument count and first argument to a file, which the test waits
 * for and compares with the URL. A second test points the opener at a path that does not exist and
 * expects an error in the log, not an exception.
 */
using Dating.Platform;
using Dating.Platform.Devices;
using Xunit;
using Dating.Platform.Testing;

namespace Dating.Platform.Tests.Devices.Browser;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class XdgBrowserOpenerTests
{
    /// <summary>
    /// The second URL is full of shell syntax that would create a file or run id if a shell parsed
    /// it, and the third looks like an option.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy")]
    [InlineData("https://x.example/?a=1;touch pwned&b=$(id)`id` 'q' \"d\" | cat > out")]
    [InlineData("-h")]
    public void TheUrlReachesTheOpenerAsItsOneArgumentUntouched(string url)
    {
        var dir = Directory.CreateTempSubdirectory("opener-").FullName;
        try
        {
            var args = Path.Combine(dir, "args");
            var script = Path.Combine(dir, "opener.sh");
            // The script writes under a temporary name and then renames, so the waiting loop can't
            // see a half-written file.
            File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{args}.tmp' && mv '{args}.tmp' '{args}'\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            using var log = new DebugLog(console: null, Path.Combine(dir, "debug.log"));
            var opener = new XdgBrowserOpener(log, script);

            Assert.False(opener.StartInfo(url).UseShellExecute);
            Assert.Equal([url], opener.StartInfo(url).ArgumentList);
            opener.Open(url);
            // The script runs in a process of its own, so its output is polled for up to 10
            // seconds. If it does not appear, the read below throws and the test fails.
            var deadline = Environment.TickCount64 + 10_000;
            while (!File.Exists(args) && Environment.TickCount64 < deadline)
            {
                Thread.Yield();
            }
            Assert.Equal(["1", url], File.ReadAllLines(args));
            // Had a shell run the touch, the file would land in a working directory, so both
            // likely ones are checked.
            Assert.False(File.Exists(Path.Combine(dir, "pwned")));
            Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AMissingOpenerIsLoggedAndNothingThrows()
    {
        var dir = Directory.CreateTempSubdirectory("opener-").FullName;
        try
        {
            using var log = new DebugLog(console: null, Path.Combine(dir, "debug.log"));
            using var logged = new LogCapture(log);
            new XdgBrowserOpener(log, Path.Combine(dir, "no-such-opener")).Open("https://example.org/");
            Assert.Contains(logged.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("https://example.org/", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
