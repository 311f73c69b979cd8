/*
 * Exercises one open store through failures, outside changes and awkward text, to show that a
 * statement that has failed or finished reading can be used again. Two tests open the store
 * directly and alter its file through a second connection, using the shared log capture to count
 * errors. The third goes through a test host and a restart, so the text it compares has been read
 * back from disk.
 */
using System.Text;
using Dating.Platform.Testing;
using Microsoft.Data.Sqlite;

namespace Dating.Platform.Tests.Storage;

/// <summary>The store's kept statements: each use leaves them ready for the next, and text goes in and out whole.</summary>
public sealed class SqlitePreferencesStatementTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("dating-test-").FullName;
    // Kept in memory: the log file's writer does not take the lone surrogate of one prefix here.
    private readonly DebugLog log = new(null, null);
    private readonly LogCapture logged;

    public SqlitePreferencesStatementTests() => logged = new LogCapture(log);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private SqlitePreferences Open() => new(Path.Combine(dir, "prefs.db"), log, new ManualClock());

    /// <summary>
    /// Changes the file behind the store's back. Without pooling the connection really closes here;
    /// a pooled one would keep the file open, and the check that the -wal file is gone could fail.
    /// </summary>
    private static void Run(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void Failed_calls_are_logged_and_the_next_ones_work_again()
    {
        using var prefs = Open();
        // This successful write comes first so that its statement has already been used when the
        // table disappears.
        prefs.SetString("n0", "first");
        Run(prefs.Path, "DROP TABLE prefs");

        prefs.SetString("a", "b");
        prefs.SetInt("a", 1);
        prefs.DeleteKey("a");
        Assert.False(prefs.HasKey("n0"));
        Assert.Equal("dflt", prefs.GetString("n0", "dflt"));
        Assert.Equal(4, prefs.GetInt("n0", 4));
        Assert.False(prefs.ReadNumbered("n", (_, _) => { }));
        Assert.False(prefs.ReadNumberedText("n", (_, _, _) => { }));
        Assert.False(prefs.ReadNumbered("\uD800", (_, _) => { }));
        var errors = logged.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // Nine calls failed, one error each: three writes, three single-key reads and three scans.
        // Index 6 below is therefore the first scan.
        Assert.Equal(9, errors.Count);
        Assert.Equal("The preferences store could not store 'a': SQLite Error 1: 'no such table: prefs'.", errors[0]);
        Assert.Equal("The preferences store could not read the keys under 'n': no such table: prefs", errors[6]);

        Run(prefs.Path, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, text TEXT, integer INTEGER) WITHOUT ROWID");
        prefs.SetString("n0", "again");
        prefs.SetInt("n1", 5);
        Assert.True(prefs.HasKey("n1"));
        Assert.Equal("again", prefs.GetString("n0"));
        Assert.Equal(5, prefs.GetInt("n1"));
        var entries = new List<string>();
        Assert.True(prefs.ReadNumbered("n", (n, v) => entries.Add($"{n}={v}")));
        // The integer under n1 is reported with null text, which formats as nothing after the
        // equals sign.
        Assert.Equal(["0=again", "1="], entries.Order(StringComparer.Ordinal));
        // Still nine, so no call made after the table came back logged an error.
        Assert.Equal(9, logged.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void No_read_holds_the_file_after_it_returns()
    {
        var prefs = Open();
        prefs.SetString("s", "old");
        prefs.SetInt("i", 1);
        prefs.SetString("n0", "old");
        Assert.True(prefs.HasKey("s"));
        Assert.Equal("old", prefs.GetString("s"));
        Assert.Equal(1, prefs.GetInt("i"));
        Assert.True(prefs.ReadNumbered("n", (_, _) => { }));
        Assert.True(prefs.ReadNumbered("\uD800", (_, _) => { }));

        // A read left open would keep its snapshot, and the next reads would not see this.
        Run(prefs.Path, "UPDATE prefs SET text = 'new' WHERE key IN ('s', 'n0'); UPDATE prefs SET integer = 2 WHERE key = 'i'");
        Assert.Equal("new", prefs.GetString("s"));
        Assert.Equal(2, prefs.GetInt("i"));
        var entries = new List<string?>();
        Assert.True(prefs.ReadNumbered("n", (_, v) => entries.Add(v)));
        Assert.Equal(["new"], entries);

        // Every statement is finalized on dispose, so the file is really closed: its log is folded in and removed.
        prefs.Dispose();
        Assert.False(File.Exists(prefs.Path + "-wal"));
        Assert.False(File.Exists(prefs.Path + "-shm"));
        Assert.DoesNotContain(logged.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Each row holds a label, the text written and the text expected back. UTF-8 cannot encode a
    /// lone surrogate, so it returns as U+FFFD, while a proper pair survives. The "long" row is 400
    /// times 7 bytes, or 2800 bytes of UTF-8 with a NUL in every repeat.
    /// </summary>
    public static TheoryData<string, string, string> Texts => new()
    {
        { "nul", "a\0b", "a\0b" },
        { "only nul", "\0", "\0" },
        { "lone high surrogate", "end\uD83D", "end\uFFFD" },
        { "lone low surrogate", "x\uDC00y", "x\uFFFDy" },
        { "pair", "\uD83D\uDE42", "\uD83D\uDE42" },
        { "short", new string('é', 170), new string('é', 170) },
        { "long", string.Concat(Enumerable.Repeat("ü\0🙂", 400)), string.Concat(Enumerable.Repeat("ü\0🙂", 400)) },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Values_are_stored_whole_as_utf8(string what, string value, string expected)
    {
        var host = new TestHost();
        host.Prefs.SetString("v", value);
        Assert.Equal(expected, host.Prefs.GetString("v"));
        // Keys too: a NUL does not cut the key short, and a key is found again by the text it was written with.
        host.Prefs.SetString("k" + value, what);
        host.Prefs.SetString(value + "_0", what);
        using var after = host.Restart();
        Assert.Equal(expected, after.Prefs.GetString("v"));
        Assert.Equal(what, after.Prefs.GetString("k" + value));
        // The "only nul" row matters here: its key "k\0" would become "k" if it were cut at the
        // NUL.
        Assert.False(after.Prefs.HasKey("k"));
        var stored = new List<string>();
        // The key "v" has no number after the prefix, so the scan succeeds and reports nothing.
        Assert.True(((SqlitePreferences)after.Prefs).ReadNumberedText("v", (_, utf8, _) => stored.Add(Encoding.UTF8.GetString(utf8))));
        Assert.Empty(stored);
        Assert.True(((SqlitePreferences)after.Prefs).ReadNumberedText(expected + "_", (n, utf8, _) => stored.Add($"{n}:{Encoding.UTF8.GetString(utf8)}")));
        Assert.Equal([$"0:{what}"], stored);
    }
}
