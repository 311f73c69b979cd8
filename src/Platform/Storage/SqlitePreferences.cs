using System.Numerics;
using Microsoft.Data.Sqlite;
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

    private readonly Lock gate = new();
    private readonly DebugLog log;
    private readonly SqliteConnection connection;
    private readonly SqliteCommand selectText;
    private readonly SqliteCommand selectInteger;
    private readonly SqliteCommand selectAny;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand numbered;
    private readonly SqliteParameter selectTextKey;
    private readonly SqliteParameter selectIntegerKey;
    private readonly SqliteParameter selectAnyKey;
    private readonly SqliteParameter upsertKey;
    private readonly SqliteParameter upsertKind;
    private readonly SqliteParameter upsertText;
    private readonly SqliteParameter upsertInteger;
    private readonly SqliteParameter deleteKey;
    private readonly SqliteParameter numberedFrom;
    private readonly SqliteParameter numberedTo;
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
        // One statement per read, each giving one column, so a read costs what a bare lookup costs.
        selectText = Prepare($"SELECT text FROM prefs WHERE key = $key AND kind = {KindString}", out selectTextKey);
        selectText.Prepare();
        selectInteger = Prepare($"SELECT integer FROM prefs WHERE key = $key AND kind = {KindInt}", out selectIntegerKey);
        selectInteger.Prepare();
        selectAny = Prepare("SELECT 1 FROM prefs WHERE key = $key", out selectAnyKey);
        selectAny.Prepare();
        delete = Prepare("DELETE FROM prefs WHERE key = $key", out deleteKey);
        delete.Prepare();
        // Keys sort as UTF-8 bytes, so the keys with a prefix lie between the prefix and its upper bound.
        numbered = Prepare($"SELECT key, CASE kind WHEN {KindString} THEN text END FROM prefs WHERE key >= $key AND key < $to", out numberedFrom);
        numberedTo = numbered.Parameters.Add("$to", SqliteType.Text);
        numberedTo.Value = "";
        numbered.Prepare();
        upsert = Prepare(
            "INSERT INTO prefs (key, kind, text, integer) VALUES ($key, $kind, $text, $integer) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, text = excluded.text, integer = excluded.integer",
            out upsertKey);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsertText = upsert.Parameters.Add("$text", SqliteType.Text);
        upsertInteger = upsert.Parameters.Add("$integer", SqliteType.Integer);
        upsertKind.Value = KindString;
        upsertText.Value = DBNull.Value;
        upsertInteger.Value = DBNull.Value;
        upsert.Prepare();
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
            return Read(selectAny, selectAnyKey, key, out _, out _);
        }
    }

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            return Read(selectText, selectTextKey, key, out var text, out _) && text != null ? text : defaultValue;
        }
    }

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            return Read(selectInteger, selectIntegerKey, key, out _, out var integer) ? integer : defaultValue;
        }
    }

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            upsertKind.Value = KindString;
            upsertText.Value = value;
            upsertInteger.Value = DBNull.Value;
            Write(upsert, upsertKey, key, "store");
        }
    }

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            upsertKind.Value = KindInt;
            upsertText.Value = DBNull.Value;
            upsertInteger.Value = value;
            Write(upsert, upsertKey, key, "store");
        }
    }

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        lock (gate)
        {
            Write(delete, deleteKey, key, "delete");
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
            try
            {
                var to = UpperBound(prefix);
                if (!prefix.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF'))
                {
                    return ScanNumbered(prefix, to, (number, utf8, isText) => entry(number, isText ? System.Text.Encoding.UTF8.GetString(utf8) : null));
                }
                // A prefix with a lone surrogate is compared as text, as the keys were written.
                numberedFrom.Value = prefix;
                numberedTo.SqliteType = to is string ? SqliteType.Text : SqliteType.Blob;
                numberedTo.Value = to;
                using var reader = numbered.ExecuteReader();
                while (reader.Read())
                {
                    var key = reader.GetString(0);
                    if (key.StartsWith(prefix, StringComparison.Ordinal) && TryReadNumber(key.AsSpan(prefix.Length), out var number))
                    {
                        entry(number, reader.IsDBNull(1) ? null : reader.GetString(1));
                    }
                }
                return true;
            }
            catch (SqliteException e)
            {
                log.Error($"The preferences store could not read the keys under '{prefix}': {e.Message}");
                return false;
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
    /// The numbered run read on the connection's own handle: the keys are compared as the UTF-8 bytes they are stored
    /// as, and only the values become strings (through the command API every column read costs as much as the value).
    /// </summary>
    private bool ScanNumbered(string prefix, object to, NumberedTextEntry entry)
    {
        var db = connection.Handle!;
        var rc = raw.sqlite3_prepare_v2(db, "SELECT key, kind, text FROM prefs WHERE key >= ?1 AND key < ?2", out var statement);
        using (statement)
        {
            if (rc != raw.SQLITE_OK)
            {
                return ScanFailed(prefix, db);
            }
            raw.sqlite3_bind_text(statement, 1, prefix);
            _ = to is string text ? raw.sqlite3_bind_text(statement, 2, text) : raw.sqlite3_bind_blob(statement, 2, (byte[])to);
            var head = System.Text.Encoding.UTF8.GetBytes(prefix);
            while ((rc = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
            {
                var key = raw.sqlite3_column_blob(statement, 0);
                if (key.StartsWith(head) && TryReadNumber(key[head.Length..], out var number))
                {
                    var isText = raw.sqlite3_column_int(statement, 1) == KindString && raw.sqlite3_column_type(statement, 2) != raw.SQLITE_NULL;
                    entry(number, isText ? raw.sqlite3_column_blob(statement, 2) : default, isText);
                }
            }
            return rc == raw.SQLITE_DONE || ScanFailed(prefix, db);
        }
    }

    private bool ScanFailed(string prefix, sqlite3 db)
    {
        log.Error($"The preferences store could not read the keys under '{prefix}': {raw.sqlite3_errmsg(db).utf8_to_string()}");
        return false;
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
    private bool Read(SqliteCommand command, SqliteParameter keyParameter, string key, out string? text, out int integer)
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
            keyParameter.Value = key;
            using var reader = command.ExecuteReader();
            if (!reader.Read() || reader.IsDBNull(0))
            {
                return false;
            }
            if (command == selectText)
            {
                text = reader.GetString(0);
            }
            else
            {
                integer = unchecked((int)reader.GetInt64(0));
            }
            return true;
        }
        catch (SqliteException e)
        {
            log.Error($"The preferences store could not read '{key}': {e.Message}");
            return false;
        }
    }

    private void Write(SqliteCommand command, SqliteParameter keyParameter, string key, string what)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (disposed)
        {
            log.Error($"The preferences store is closed; could not {what} '{key}'.");
            return;
        }
        try
        {
            keyParameter.Value = key;
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            log.Error($"The preferences store could not {what} '{key}': {e.Message}");
        }
    }

    private SqliteCommand Prepare(string sql, out SqliteParameter key)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        key = command.Parameters.Add("$key", SqliteType.Text);
        key.Value = "";
        return command;
    }

    private SqliteConnection OpenChecked(string path, DebugLog log, DateTime now)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (dir != null)
            {
                Directory.CreateDirectory(dir);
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
            catch (SqliteException e) when (IsDamaged(e))
            {
                var aside = MoveAside(path, now);
                log.Error($"The preferences file {path} is not a usable database ({e.Message}); it was kept as {aside} and the store starts empty.");
                return OpenFile(path);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            InMemory = true;
            var memory = new SqliteConnection("Data Source=:memory:");
            memory.Open();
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
            Execute(memory, Schema);
            return memory;
        }
    }

    // Reads the file without writing anything beside it into the memory database; how it was read, or null.
    private static string? CopyReadOnly(string path, SqliteConnection memory)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        // Without its -shm beside it, a WAL database opens read-only only as immutable: that skips a -wal left by a
        // crash, so the plain read-only open, which takes it in, goes first.
        foreach (var (source, how) in new[]
        {
            (new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString(), "read-only"),
            ($"Data Source=file:{Uri.EscapeDataString(System.IO.Path.GetFullPath(path)).Replace("%2F", "/", StringComparison.Ordinal)}?immutable=1;Mode=ReadOnly;Pooling=False", "as it stands on disk"),
        })
        {
            try
            {
                using var file = new SqliteConnection(source);
                file.Open();
                using (var shape = file.CreateCommand())
                {
                    shape.CommandText = "SELECT key, kind, text, integer FROM prefs LIMIT 0";
                    shape.ExecuteNonQuery();
                }
                file.BackupDatabase(memory);
                return how;
            }
            catch (SqliteException)
            {
            }
        }
        return null;
    }

    private static SqliteConnection OpenFile(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Pooling would keep the file open after Dispose, which a restart in the same process must not see.
            Pooling = false,
            DefaultTimeout = 5,
        };
        var c = new SqliteConnection(builder.ToString());
        try
        {
            c.Open();
            Execute(c, "PRAGMA busy_timeout = 5000");
            Execute(c, "PRAGMA journal_mode = WAL");
            Execute(c, "PRAGMA synchronous = FULL");
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok")
                {
                    throw new SqliteException($"integrity check: {result}", 11);
                }
            }
            Execute(c, Schema);
            using (var shape = c.CreateCommand())
            {
                // A database of some other program, or an older table without the typed columns.
                shape.CommandText = "SELECT key, kind, text, integer FROM prefs LIMIT 0";
                shape.ExecuteNonQuery();
            }
            return c;
        }
        catch
        {
            c.Dispose();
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

    // SQLITE_CORRUPT (11), SQLITE_NOTADB (26), and a table of another shape (SQLITE_ERROR from the shape check).
    private static bool IsDamaged(SqliteException e) => e.SqliteErrorCode is 11 or 26 or 1;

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

    private static void Execute(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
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
            selectText.Dispose();
            selectInteger.Dispose();
            selectAny.Dispose();
            upsert.Dispose();
            delete.Dispose();
            numbered.Dispose();
            connection.Dispose();
        }
    }
}
