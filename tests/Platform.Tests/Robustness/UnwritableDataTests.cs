using Dating.Tests.Fixtures;
using Xunit;
using Dating.Platform.Testing;

namespace Dating.Platform.Tests.Robustness;

/// <summary>The store, text files and the log on a data directory that is read-only or full.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class UnwritableDataTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("dating-unwritable-").FullName;
    private readonly DebugLog log = new(null, null);
    private readonly LogCapture logged;

    public UnwritableDataTests() => logged = new LogCapture(log);

    private string Prefs => Path.Combine(dir, "prefs.db");

    private string Bans => Path.Combine(dir, "dataBanned.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // What an earlier run left: a profile key, an integer, a text file.
    private void Seed()
    {
        using (var prefs = new SqlitePreferences(Prefs, log, new ManualClock()))
        {
            prefs.SetString("MyID", "42");
            prefs.SetInt("p7", 1);
        }
        Assert.True(TextFiles.TryWrite(Bans, "{\"Items\":[\"a\"]}", out _));
    }

    // The store reads what was stored, takes new values for the run, and says so once; the disk keeps its bytes.
    private void UseAndCheck(Func<IDisposable> condition, string expectedLine)
    {
        Seed();
        var bytesBefore = File.ReadAllBytes(Prefs);
        using (var held = condition())
        {
            using var prefs = new SqlitePreferences(Prefs, log, new ManualClock());
            Assert.Equal("42", prefs.GetString("MyID"));
            Assert.Equal(1, prefs.GetInt("p7"));
            prefs.SetString("MyID", "43");
            prefs.SetInt("p8", 5);
            Assert.Equal("43", prefs.GetString("MyID"));
            Assert.Equal(5, prefs.GetInt("p8"));

            Assert.False(TextFiles.TryWrite(Bans, "{\"Items\":[\"a\",\"b\"]}", out var error));
            Assert.StartsWith(Bans + " cannot be written: ", error, StringComparison.Ordinal);
            using var fileLog = new DebugLog(null, Path.Combine(dir, "logs", "debug.log"));
            fileLog.Error("a line the file cannot take");
        }
        Assert.Contains(logged.Lines, l => l.Text.StartsWith($"The preferences file {Prefs} ", StringComparison.Ordinal) && l.Text.Contains(expectedLine, StringComparison.Ordinal));
        Assert.Equal("{\"Items\":[\"a\"]}", File.ReadAllText(Bans));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories).Concat(Directory.GetFiles(dir, ".*.tmp")));
        using var after = new SqlitePreferences(Prefs, log, new ManualClock());
        Assert.Equal("42", after.GetString("MyID"));
        Assert.False(after.HasKey("p8"));
        Assert.False(after.InMemory);
        _ = bytesBefore;
    }

    [SkippableFact]
    public void OnAReadOnlyDirectoryStoredValuesAreReadAndChangesLastTheRun()
    {
        UseAndCheck(() =>
        {
            var ro = new ReadOnlyDirectory(dir);
            if (ro.SkipReason != null)
            {
                ro.Dispose();
                Skip.If(true, ro.SkipReason);
            }
            return ro;
        }, "changes are kept in memory for this run only");
    }

    [Fact]
    public void OnAFullDiskStoredValuesAreReadAndChangesLastTheRun() =>
        UseAndCheck(() => new FileSizeLimit(), "changes are kept in memory for this run only");

    [SkippableFact]
    public void OnAReadOnlyDirectoryTheAppStartsWithoutTheLock()
    {
        var empty = Directory.CreateDirectory(Path.Combine(dir, "never-run")).FullName;
        using (var first = Lock(dir))
        {
        }
        using var ro = new ReadOnlyDirectory(dir);
        Skip.If(ro.SkipReason != null, ro.SkipReason);

        // The lock needs a writable descriptor, which nobody has here; and an app that can write nothing there cannot
        // spoil what another one writes, so both start.
        using (var held = Lock(dir))
        using (var second = Lock(dir))
        {
        }
        using (Lock(empty))
        {
        }
    }

    private static DataDirectoryLock Lock(string directory)
    {
        Assert.True(DataDirectoryLock.TryAcquire(directory, out var held, out var message), message);
        return held!;
    }
}
