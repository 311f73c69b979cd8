/*
 * Compares the preferences store with hand-written SQLite in two benchmark categories, writing and
 * reading, each with its own raw baseline. Setup creates two separate database files in one
 * temporary directory and fills both with the same keys and text. The raw side keeps one
 * connection and two prepared commands open for the whole run, and its benchmarks only change
 * parameter values and execute. Cleanup has to close both databases before it deletes the
 * directory.
 */
using BenchmarkDotNet.Attributes;
using Dating.Platform;
using Microsoft.Data.Sqlite;

namespace Dating.Bench.Platform;

/// <summary>
/// The preferences store's write latency (each write committed to disk with synchronous=FULL) and the time to read
/// 10,000 keys, each beside a raw prepared SQLite statement doing the same on an identically set up connection.
/// </summary>
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PreferencesBenchmarks
{
    private const int Keys = 10_000;
    private string dir = "";
    private DebugLog log = null!;
    private SqlitePreferences prefs = null!;
    private SqliteConnection raw = null!;
    private SqliteCommand rawWrite = null!;
    private SqliteCommand rawRead = null!;
    private SqliteParameter rawWriteKey = null!;
    private SqliteParameter rawWriteText = null!;
    private SqliteParameter rawReadKey = null!;
    private string[] keys = [];
    /// <summary>
    /// Shared by both write benchmarks; its lowest bit alternates the text (0 gives "Ann", 1 gives
    /// "Bo"), so successive writes change the stored value instead of repeating it.
    /// </summary>
    private int counter;

    /// <summary>Two stores in a temporary directory, each filled with the same 10,000 keys.</summary>
    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("dating-bench-").FullName;
        log = new DebugLog(null, null);
        prefs = new SqlitePreferences(Path.Combine(dir, "prefs.db"), log, new ManualClock());
        // The index makes each key unique: 8 gives "person8_chatMessage1".
        keys = [.. Enumerable.Range(0, Keys).Select(i => $"person{i}_chatMessage{i % 7}")];

        // Without pooling, Dispose really closes the file; a pooled connection would stay open
        // while Cleanup deletes the directory.
        raw = new SqliteConnection($"Data Source={Path.Combine(dir, "raw.db")};Pooling=False");
        raw.Open();
        Exec("PRAGMA journal_mode = WAL");
        // This setting belongs to the connection, not the file, so it has to be made on the one
        // the benchmarks use. With the write-ahead log it syncs the log at each commit.
        Exec("PRAGMA synchronous = FULL");
        // WITHOUT ROWID keeps the text in the primary key's own tree, so a read by key needs one
        // lookup rather than two.
        Exec("CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, text TEXT) WITHOUT ROWID");
        rawWrite = raw.CreateCommand();
        // The upsert lets one statement serve both the fill, which inserts, and RawWrite, which
        // overwrites the same key again and again.
        rawWrite.CommandText = "INSERT INTO kv (key, text) VALUES ($k, $t) ON CONFLICT (key) DO UPDATE SET text = excluded.text";
        rawWriteKey = rawWrite.Parameters.Add("$k", SqliteType.Text);
        rawWriteText = rawWrite.Parameters.Add("$t", SqliteType.Text);
        rawWriteKey.Value = rawWriteText.Value = "";
        rawWrite.Prepare();
        rawRead = raw.CreateCommand();
        rawRead.CommandText = "SELECT text FROM kv WHERE key = $k";
        rawReadKey = rawRead.Parameters.Add("$k", SqliteType.Text);
        rawReadKey.Value = "";
        rawRead.Prepare();

        // One transaction makes the fill a single commit instead of 10,000 synced ones.
        using (var fill = raw.BeginTransaction())
        {
            // The provider refuses to execute a command whose Transaction is not the connection's
            // current one.
            rawWrite.Transaction = fill;
            foreach (var k in keys)
            {
                rawWriteKey.Value = k;
                rawWriteText.Value = "12:30|Hello there, how are you?";
                rawWrite.ExecuteNonQuery();
            }
            fill.Commit();
            // Cleared so that RawWrite runs outside any transaction and each execution commits on
            // its own.
            rawWrite.Transaction = null;
        }
        foreach (var k in keys)
        {
            prefs.SetString(k, "12:30|Hello there, how are you?");
        }
    }

    /// <summary>Closes both stores and removes their files.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        // Commands go before their connection, and the directory last, once neither database has
        // it in use.
        prefs.Dispose();
        rawRead.Dispose();
        rawWrite.Dispose();
        raw.Dispose();
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>One committed write through a raw prepared statement.</summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Write")]
    public void RawWrite()
    {
        // "MyName" is not among the filled keys: the first write inserts it, later ones update it.
        rawWriteKey.Value = "MyName";
        rawWriteText.Value = (counter++ & 1) == 0 ? "Ann" : "Bo";
        rawWrite.ExecuteNonQuery();
    }

    /// <summary>One committed write through the store.</summary>
    [Benchmark]
    [BenchmarkCategory("Write")]
    public void StoreWrite() => prefs.SetString("MyName", (counter++ & 1) == 0 ? "Ann" : "Bo");

    /// <summary>10,000 reads through a raw prepared statement.</summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Read")]
    public int RawRead10k()
    {
        // Returning the total keeps the reads from being optimised away; 10,000 texts of 31
        // characters give 310,000.
        var total = 0;
        foreach (var k in keys)
        {
            rawReadKey.Value = k;
            // The reader is disposed on each pass, because the command cannot be executed again
            // while its reader is open.
            using var r = rawRead.ExecuteReader();
            if (r.Read())
            {
                total += r.GetString(0).Length;
            }
        }
        return total;
    }

    /// <summary>10,000 reads through the store.</summary>
    [Benchmark]
    [BenchmarkCategory("Read")]
    public int StoreRead10k()
    {
        var total = 0;
        foreach (var k in keys)
        {
            total += prefs.GetString(k).Length;
        }
        return total;
    }

    private void Exec(string sql)
    {
        using var c = raw.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }
}
