using System.Numerics;
using SQLitePCL;

namespace Dating.Platform;

/// <summary>
/// The preferences store on SQLite: one table of typed values (a string or a 32-bit integer per key), WAL journal
/// with synchronous=FULL, so every write is on disk before the call returns. Keys and values only ever travel as
/// bound parameters. A file that is not a database is moved aside and the store starts empty. Failures after opening
/// are logged as errors and never thrown: reads then give the caller's default and a failed write is lost.
/// </summary>
public sealed class SqlitePreferences : IPreferences, IPreferencesScan
{
    private const int KindString = 1;
    private const int KindInt = 2;
    private const string Schema =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, text TEXT, integer INTEGER) WITHOUT ROWID";
    // A database of some other program, or an older table without the typed columns, fails to prepare this.
    private const string Shape = "SELECT key, kind, text, integer FROM prefs LIMIT 0";

    private readonly Lock gate = new();
    private readonly DebugLog log;
    private readonly sqlite3 connection;
    private readonly SqliteStatement selectText;
    private readonly SqliteStatement selectInteger;
    private readonly SqliteStatement selectAny;
    private readonly SqliteStatement upsert;
    private readonly SqliteStatement delete;
    private readonly SqliteStatement numbered;
    private bool disposed;

    /// <summary>
    /// Opens (or creates) the store in the file. A file that is not a database, or is damaged, is renamed to
    /// <c>&lt;name&gt;.corrupt-&lt;time&gt;</c> (its -wal and -shm too) and a fresh store is made; a file that cannot be
    /// opened at all gives a store held in memory for this run. Both are logged as errors.
    /// </summary>
    public SqlitePreferences(string path, DebugLog log, IHostClock clock)
    {
        this.log = log;
        Path = path;
        connection = OpenChecked(path, log, clock.LocalNow);
        // The statements are prepared once and kept; each use binds by position (?1 is always the key) and resets.
        // One statement per read, each giving one column, so a read costs what a bare lookup costs.
        selectText = new SqliteStatement(connection, $"SELECT text FROM prefs WHERE key = ?1 AND kind = {KindString}");
        selectInteger = new SqliteStatement(connection, $"SELECT integer FROM prefs WHERE key = ?1 AND kind = {KindInt}");
        selectAny = new SqliteStatement(connection, "SELECT 1 FROM prefs WHERE key = ?1");
        delete = new SqliteStatement(connection, "DELETE FROM prefs WHERE key = ?1");
        // Keys sort as UTF-8 bytes, so the keys with a prefix lie between the prefix and its upper bound.
        numbered = new SqliteStatement(connection, $"SELECT key, CASE kind WHEN {KindString} THEN text END FROM prefs WHERE key >= ?1 AND key < ?2");
        upsert = new SqliteStatement(
            connection,
            "INSERT INTO prefs (key, kind, text, integer) VALUES (?1, ?2, ?3, ?4) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, text = excluded.text, integer = excluded.integer");
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>True when the file could not be opened and values live only in memory for this run.</summary>
    public bool InMemory { get; private set; }

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        lock (gate)
        {
            return Read(selectAny, key, out _, out _);
        }
    }

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            return Read(selectText, key, out var text, out _) && text != null ? text : defaultValue;
        }
    }

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            return Read(selectInteger, key, out _, out var integer) ? integer : defaultValue;
        }
    }

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            Write(upsert, key, "store", KindString, value, 0);
        }
    }

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            Write(upsert, key, "store", KindInt, null, value);
        }
    }

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        lock (gate)
        {
            Write(delete, key, "delete", 0, null, 0);
        }
    }

    /// <inheritdoc />
    public bool ReadNumbered(string prefix, Action<int, string?> entry)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(entry);
        lock (gate)
        {
            if (disposed)
            {
                log.Error($"The preferences store is closed; the keys under '{prefix}' were not read.");
                return false;
            }
            var to = UpperBound(prefix);
            if (!prefix.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF'))
            {
                return ScanNumbered(prefix, to, (number, utf8, isText) => entry(number, isText ? System.Text.Encoding.UTF8.GetString(utf8) : null));
            }
            try
            {
                // A prefix with a lone surrogate is compared as text, as the keys were written.
                BindKeyRange(numbered, prefix, to);
                while (numbered.Step())
                {
                    var key = numbered.Text(0);
                    if (key.StartsWith(prefix, StringComparison.Ordinal) && TryReadNumber(key.AsSpan(prefix.Length), out var number))
                    {
                        entry(number, numbered.IsNull(1) ? null : numbered.Text(1));
                    }
                }
                return true;
            }
            catch (SqliteFailureException e)
            {
                log.Error($"The preferences store could not read the keys under '{prefix}': {e.Message}");
                return false;
            }
            finally
            {
                numbered.Reset();
            }
        }
    }

    /// <summary>
    /// As <see cref="ReadNumbered"/>, handing over each value as the UTF-8 bytes it is stored as (valid only within
    /// the call), so that a reader that parses them need not make a string of each.
    /// </summary>
    public bool ReadNumberedText(string prefix, NumberedTextEntry entry)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(entry);
        if (prefix.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF'))
        {
            return ReadNumbered(prefix, (number, value) => entry(number, System.Text.Encoding.UTF8.GetBytes(value ?? ""), value != null));
        }
        lock (gate)
        {
            if (disposed)
            {
                log.Error($"The preferences store is closed; the keys under '{prefix}' were not read.");
                return false;
            }
            return ScanNumbered(prefix, UpperBound(prefix), entry);
        }
    }

    /// <summary>
    /// The numbered run with the keys compared as the UTF-8 bytes they are stored as; only the values the caller
    /// asks for become strings. Prepared for each call, so an entry handler may read the store again.
    /// </summary>
    private bool ScanNumbered(string prefix, object to, NumberedTextEntry entry)
    {
        try
        {
            using var scan = new SqliteStatement(connection, "SELECT key, kind, text FROM prefs WHERE key >= ?1 AND key < ?2");
            BindKeyRange(scan, prefix, to);
            var head = System.Text.Encoding.UTF8.GetBytes(prefix);
            while (scan.Step())
            {
                var key = scan.Utf8(0);
                if (key.StartsWith(head) && TryReadNumber(key[head.Length..], out var number))
                {
                    var isText = scan.Int(1) == KindString && !scan.IsNull(2);
                    entry(number, isText ? scan.Utf8(2) : default, isText);
                }
            }
            return true;
        }
        catch (SqliteFailureException e)
        {
            log.Error($"The preferences store could not read the keys under '{prefix}': {e.Detail}");
            return false;
        }
    }

    // Binds the keys from the prefix (?1) up to its upper bound (?2), a text or a blob.
    private static void BindKeyRange(SqliteStatement statement, string prefix, object to)
    {
        statement.BindText(1, prefix);
        if (to is string text)
        {
            statement.BindText(2, text);
        }
        else
        {
            statement.BindBlob(2, (byte[])to);
        }
    }

    /// <summary>A number written in decimal digits without leading zeros, within int range (UTF-8 bytes or chars).</summary>
    private static bool TryReadNumber<T>(ReadOnlySpan<T> text, out int number) where T : unmanaged, IBinaryInteger<T>
    {
        number = 0;
        if (text.Length == 0 || text.Length > 10 || (int.CreateTruncating(text[0]) == '0' && text.Length > 1))
        {
            return false;
        }
        long value = 0;
        foreach (var unit in text)
        {
            var c = int.CreateTruncating(unit);
            if (c < '0' || c > '9')
            {
                return false;
            }
            value = value * 10 + (c - '0');
        }
        if (value > int.MaxValue)
        {
            return false;
        }
        number = (int)value;
        return true;
    }

    /// <summary>
    /// The least value above every key that starts with the prefix: the prefix with its last character moved one up,
    /// or, where that is not one character, a blob (SQLite sorts every text below every blob).
    /// </summary>
    private static object UpperBound(string prefix)
    {
        if (prefix.Length == 0 || prefix[^1] == '\uFFFF' || char.IsSurrogate(prefix[^1]) || char.IsSurrogate((char)(prefix[^1] + 1)))
        {
            return new byte[] { 0 };
        }
        return string.Concat(prefix.AsSpan(0, prefix.Length - 1), [(char)(prefix[^1] + 1)]);
    }


    /// <summary>Runs a one-column lookup; false when no row of the asked kind exists or the read failed.</summary>
    private bool Read(SqliteStatement statement, string key, out string? text, out int integer)
    {
        ArgumentNullException.ThrowIfNull(key);
        text = null;
        integer = 0;
        if (disposed)
        {
            log.Error($"The preferences store is closed; '{key}' was not read.");
            return false;
        }
        try
        {
            statement.BindText(1, key);
            if (!statement.Step() || statement.IsNull(0))
            {
                return false;
            }
            if (statement == selectText)
            {
                text = statement.Text(0);
            }
            else
            {
                integer = unchecked((int)statement.Int64(0));
            }
            return true;
        }
        catch (SqliteFailureException e)
        {
            log.Error($"The preferences store could not read '{key}': {e.Message}");
            return false;
        }
        finally
        {
            // An unfinished read would hold its snapshot of the file open until the next use.
            statement.Reset();
        }
    }

    /// <summary>Runs a write with the key as ?1; a kind other than 0 binds the typed value as ?2 to ?4.</summary>
    private void Write(SqliteStatement statement, string key, string what, int kind, string? text, int integer)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (disposed)
        {
            log.Error($"The preferences store is closed; could not {what} '{key}'.");
            return;
        }
        try
        {
            statement.BindText(1, key);
            if (kind != 0)
            {
                // The value column of the other kind stays null, as clearing the bindings left it.
                statement.BindInt(2, kind);
                if (kind == KindString)
                {
                    statement.BindText(3, text);
                }
                else
                {
                    statement.BindInt(4, integer);
                }
            }
            while (statement.Step())
            {
            }
        }
        catch (SqliteFailureException e)
        {
            log.Error($"The preferences store could not {what} '{key}': {e.Message}");
        }
        finally
        {
            statement.Reset();
        }
    }

    private sqlite3 OpenChecked(string path, DebugLog log, DateTime now)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (dir != null)
            {
                PrivateFiles.CreateDirectory(dir);
            }
            if (NotADatabase(path) is { } reason)
            {
                // Checked before SQLite sees the file: on a failed open it may drop the -wal that is to be kept.
                var kept = MoveAside(path, now);
                log.Error($"The preferences file {path} is not a usable database ({reason}); it was kept as {kept} and the store starts empty.");
                return OpenFile(path);
            }
            try
            {
                return OpenFile(path);
            }
            catch (SqliteFailureException e) when (IsDamaged(e))
            {
                var aside = MoveAside(path, now);
                log.Error($"The preferences file {path} is not a usable database ({e.Message}); it was kept as {aside} and the store starts empty.");
                return OpenFile(path);
            }
        }
        catch (Exception e) when (e is SqliteFailureException or IOException or UnauthorizedAccessException)
        {
            InMemory = true;
            var memory = SqliteDatabase.Open(":memory:", raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE);
            // A file that can still be read (a read-only or full data directory) is the run's starting point, so the
            // user keeps their profile, likes and chats on screen; the file itself is left as it is.
            if (CopyReadOnly(path, memory) is { } how)
            {
                log.Error($"The preferences file {path} cannot be written ({e.Message}); it was read {how}, and changes are kept in memory for this run only.");
            }
            else
            {
                log.Error($"The preferences file {path} cannot be opened ({e.Message}); values are kept in memory for this run only.");
            }
            SqliteDatabase.Execute(memory, Schema);
            return memory;
        }
    }

    // Reads the file without writing anything beside it into the memory database; how it was read, or null.
    private static string? CopyReadOnly(string path, sqlite3 memory)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        // Without its -shm beside it, a WAL database opens read-only only as immutable: that skips a -wal left by a
        // crash, so the plain read-only open, which takes it in, goes first.
        var immutable = $"file:{Uri.EscapeDataString(System.IO.Path.GetFullPath(path)).Replace("%2F", "/", StringComparison.Ordinal)}?immutable=1";
        foreach (var (source, flags, how) in new[]
        {
            (path, raw.SQLITE_OPEN_READONLY, "read-only"),
            (immutable, raw.SQLITE_OPEN_READONLY | raw.SQLITE_OPEN_URI, "as it stands on disk"),
        })
        {
            sqlite3? file = null;
            try
            {
                file = SqliteDatabase.Open(source, flags);
                SqliteDatabase.Execute(file, Shape);
                SqliteDatabase.Backup(file, memory);
                return how;
            }
            catch (SqliteFailureException)
            {
            }
            finally
            {
                SqliteDatabase.Close(file);
            }
        }
        return null;
    }

    private static sqlite3 OpenFile(string path)
    {
        // SQLite gives the -wal and -shm files the mode of the database file, so the file is made private first.
        PrivateFiles.EnsureFile(path);
        var c = SqliteDatabase.Open(path, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE);
        try
        {
            SqliteDatabase.Execute(c, "PRAGMA busy_timeout = 5000");
            SqliteDatabase.Execute(c, "PRAGMA journal_mode = WAL");
            SqliteDatabase.Execute(c, "PRAGMA synchronous = FULL");
            var result = SqliteDatabase.Scalar(c, "PRAGMA quick_check");
            if (result != "ok")
            {
                throw new SqliteFailureException(raw.SQLITE_CORRUPT, $"integrity check: {result}", result ?? "");
            }
            SqliteDatabase.Execute(c, Schema);
            SqliteDatabase.Execute(c, Shape);
            return c;
        }
        catch
        {
            SqliteDatabase.Close(c);
            throw;
        }
    }

    private static string? NotADatabase(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (file.Length == 0)
        {
            // SQLite takes an empty file as an empty database.
            return null;
        }
        var header = new byte[100];
        if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
        {
            return "the file is shorter than a database header";
        }
        return header.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8) ? null : "the file has no database header";
    }

    // SQLITE_CORRUPT, SQLITE_NOTADB, and a table of another shape (SQLITE_ERROR from the shape check).
    private static bool IsDamaged(SqliteFailureException e) => e.Code is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB or raw.SQLITE_ERROR;

    private static string MoveAside(string path, DateTime now)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n}";
        }
        File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }
        return aside;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            // Every statement is finalized before the close, or the connection would stay open behind it.
            selectText.Dispose();
            selectInteger.Dispose();
            selectAny.Dispose();
            upsert.Dispose();
            delete.Dispose();
            numbered.Dispose();
            SqliteDatabase.Close(connection);
        }
    }
}
