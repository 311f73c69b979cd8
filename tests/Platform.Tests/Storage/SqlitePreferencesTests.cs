/*
 * Covers the store's lasting behaviour: values, key rules, file format, recovery from a bad file,
 * and what survives a killed process. Round trips write through a test host, restart it on the
 * same data and read again. Crash and locking tests start a child process, because a kill must end
 * a process without any clean-up, and they wait for the child's first output line before acting.
 * Tests that make their own folder delete it in a finally block, after whatever uses it has been
 * closed.
 */
using Dating.Platform.Testing;
using Dating.Tests.Fixtures;
using Microsoft.Data.Sqlite;

namespace Dating.Platform.Tests.Storage;

public sealed class SqlitePreferencesTests
{
    /// <summary>
    /// The SQL fragments must come back as plain text, both as key and as value, and an empty key
    /// or an empty value still counts as present.
    /// </summary>
    public static TheoryData<string, string> Strings => new()
    {
        { "MyName", "Ann" },
        { "empty", "" },
        { "AboutMe", "Zoë 🙂 «quotes» \"and\" 'apostrophes'\nnew line\ttab" },
        { "x'); DROP TABLE prefs; --", "'; DELETE FROM prefs; --" },
        { "", "a key may be empty" },
        { "long", new string('z', 100_000) },
    };

    public static TheoryData<string, int> Ints => new()
    {
        { "MyAge", 18 },
        { "zero", 0 },
        { "min", int.MinValue },
        { "max", int.MaxValue },
        { "-1", -1 },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void Strings_survive_a_restart(string key, string value)
    {
        var host = new TestHost();
        host.Prefs.SetString(key, value);
        using var after = host.Restart();
        Assert.True(after.Prefs.HasKey(key));
        Assert.Equal(value, after.Prefs.GetString(key, "default"));
        // The key exists but holds text, so an integer read gives the caller's default instead of
        // converting.
        Assert.Equal(7, after.Prefs.GetInt(key, 7));
    }

    [Theory]
    [MemberData(nameof(Ints))]
    public void Ints_survive_a_restart(string key, int value)
    {
        var host = new TestHost();
        host.Prefs.SetInt(key, value);
        using var after = host.Restart();
        Assert.True(after.Prefs.HasKey(key));
        Assert.Equal(value, after.Prefs.GetInt(key, 12345));
        // The same rule the other way round: an integer is not turned into text.
        Assert.Equal("default", after.Prefs.GetString(key, "default"));
    }

    [Fact]
    public void Missing_overwritten_and_deleted_keys()
    {
        using var host = new TestHost();
        var prefs = host.Prefs;
        Assert.False(prefs.HasKey("a"));
        Assert.Equal("dflt", prefs.GetString("a", "dflt"));
        Assert.Equal("", prefs.GetString("a"));
        Assert.Equal(-5, prefs.GetInt("a", -5));
        Assert.Equal(0, prefs.GetInt("a"));

        prefs.SetString("a", "text");
        // A key has one value of one kind, so this replaces the text, and the string read below
        // falls back to its default.
        prefs.SetInt("a", 3);
        Assert.Equal(3, prefs.GetInt("a"));
        Assert.Equal("dflt", prefs.GetString("a", "dflt"));

        prefs.SetString("a", "again");
        Assert.Equal("again", prefs.GetString("a"));
        Assert.Equal(9, prefs.GetInt("a", 9));

        // Keys differ by case: writing "A" leaves "a" alone, and deleting "a" later leaves "A".
        prefs.SetString("A", "other case");
        Assert.Equal("again", prefs.GetString("a"));

        prefs.DeleteKey("a");
        prefs.DeleteKey("never there");
        Assert.False(prefs.HasKey("a"));
        Assert.Equal("dflt", prefs.GetString("a", "dflt"));
        Assert.True(prefs.HasKey("A"));
        // Reading or deleting a missing key is an ordinary outcome, not a logged error.
        Assert.DoesNotContain(host.Logged.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_file_is_a_typed_table_in_wal_mode()
    {
        var host = new TestHost();
        host.Prefs.SetString("s", "v");
        host.Prefs.SetInt("i", 4);
        var path = Path.Combine(host.DataDirectory, "prefs.db");
        using var after = host.Restart();
        // A separate read-only connection looks at the raw file while the restarted host still has
        // the store open.
        using var c = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
        // Nulls are shown as "-", so an unused column can be told from an empty text. The expected
        // rows show kind 1 for text and kind 2 for integers, with the other value column null.
        cmd.CommandText = "SELECT key || ':' || kind || ':' || ifnull(text, '-') || ':' || ifnull(integer, '-') FROM prefs ORDER BY key";
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read())
        {
            rows.Add(r.GetString(0));
        }
        Assert.Equal(["i:2:-:4", "s:1:v:-"], rows);
    }

    public static TheoryData<string, byte[]> NotDatabases() => new()
    {
        { "text", "this is not a database, just some text that happens to sit where the store should be"u8.ToArray() },
        { "header cut short", "SQLite format 3\0 followed by a header cut short"u8.ToArray() },
        { "damaged pages", DamagedDatabase() },
    };

    /// <summary>A real store whose pages after the first were overwritten: the header is fine, the rest is not.</summary>
    private static byte[] DamagedDatabase()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("dating-test-").FullName, "p.db");
        using (var log = new DebugLog(null, null))
        using (var prefs = new SqlitePreferences(path, log, new ManualClock()))
        {
            // 200 values of 100 characters make at least 20,000 bytes, well past the first 4096
            // that are left intact below.
            for (var i = 0; i < 200; i++)
            {
                prefs.SetString($"key{i}", new string('v', 100));
            }
        }
        // The store has to be disposed before this read: closing it folds the write-ahead log into
        // the main file, which would otherwise lack pages.
        var bytes = File.ReadAllBytes(path);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        for (var i = 4096; i < bytes.Length; i++)
        {
            bytes[i] = (byte)(i * 7);
        }
        return bytes;
    }

    [Theory]
    [MemberData(nameof(NotDatabases))]
    public void A_file_that_is_not_a_database_is_kept_aside_and_the_store_starts_empty(string what, byte[] contents)
    {
        var dir = Directory.CreateTempSubdirectory("dating-test-").FullName;
        var db = Path.Combine(dir, "prefs.db");
        File.WriteAllBytes(db, contents);
        // A leftover log belongs to the bad file and must not be applied to the new, empty store.
        File.WriteAllText(db + "-wal", "stale log");
        // This is not a using declaration because the restart below replaces the host; the finally
        // block disposes whichever one is current before deleting the folder.
        var host = new TestHost(dir);
        try
        {
            Assert.False(host.Prefs.HasKey("anything"));
            host.Prefs.SetString("MyName", "Ann");

            var aside = Path.Combine(dir, "prefs.db.corrupt-20260101-090000");
            // The bad file is moved with its bytes unchanged, so its contents can still be
            // examined.
            Assert.Equal(contents, File.ReadAllBytes(aside));
            if (what != "damaged pages")
            {
                // SQLite itself finds the deeper damage, and it drops a -wal it cannot use on the way.
                Assert.Equal("stale log", File.ReadAllText(aside + "-wal"));
            }
            var error = Assert.Single(host.Logged.Lines, l => l.Level == LogLevel.Error);
            Assert.Contains("not a usable database", error.Text);
            Assert.Contains(aside, error.Text);

            // The restart shows that the replacement is a sound store on disk and that recovery
            // does not run a second time.
            host = host.Restart();
            Assert.Equal("Ann", host.Prefs.GetString("MyName"));
            Assert.DoesNotContain(host.Logged.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            host.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_write_is_on_disk_when_the_call_returns_even_if_the_process_is_killed()
    {
        var dir = Directory.CreateTempSubdirectory("dating-test-").FullName;
        try
        {
            var db = Path.Combine(dir, "prefs.db");
            using (var child = ChildProcess.Start("Dating.PrefsChild.dll", "write", db, "MyName", "Ann after a crash"))
            {
                // Waiting for this line puts the kill after the write; killing sooner would test
                // nothing about a finished call.
                Assert.Equal("written", ChildProcess.FirstLine(child));
                ChildProcess.KillHard(child);
            }
            // The killed process left its write-ahead log behind; a new process must find the value in it.
            Assert.True(File.Exists(db + "-wal"));
            using var log = new DebugLog(null, null);
            using var prefs = new SqlitePreferences(db, log, new ManualClock());
            Assert.Equal("Ann after a crash", prefs.GetString("MyName"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_second_instance_on_the_same_data_directory_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("dating-test-").FullName;
        try
        {
            using (var child = ChildProcess.Start("Dating.PrefsChild.dll", "lock", dir))
            {
                Assert.Equal("locked", ChildProcess.FirstLine(child));
                // A refusal is a normal result: false, no lock object, and a message naming the
                // directory.
                Assert.False(DataDirectoryLock.TryAcquire(dir, out var none, out var message));
                Assert.Null(none);
                Assert.Contains("Another instance", message);
                Assert.Contains(dir, message);
                ChildProcess.KillHard(child);
            }
            // The OS drops the lock with the process, however it ended.
            Assert.True(DataDirectoryLock.TryAcquire(dir, out var held, out _));
            using (held)
            {
                // Now the roles are swapped: this process holds the lock and the child is refused,
                // reporting it on its output and through exit code 3.
                using var second = ChildProcess.Start("Dating.PrefsChild.dll", "lock", dir);
                Assert.Contains("Another instance", ChildProcess.FirstLine(second));
                second.WaitForExit();
                Assert.Equal(3, second.ExitCode);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
