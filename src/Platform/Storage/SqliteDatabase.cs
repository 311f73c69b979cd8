using SQLitePCL;

namespace Dating.Platform;

/// <summary>
/// The few whole-connection calls the preferences store makes on the native SQLite library: open, run a statement
/// to its end, read one value, copy a database, close. Every failure is thrown as a <see cref="SqliteFailureException"/>.
/// </summary>
internal static class SqliteDatabase
{
    static SqliteDatabase()
    {
        Batteries_V2.Init();
    }

    /// <summary>Opens a connection with the given flags; nothing is left open when that fails.</summary>
    public static sqlite3 Open(string filename, int flags)
    {
        var rc = raw.sqlite3_open_v2(filename, out var db, flags, null);
        if (rc != raw.SQLITE_OK)
        {
            var failure = Failure(db, rc);
            Close(db);
            throw failure;
        }
        return db;
    }

    /// <summary>Runs one statement to its end, passing over any rows it gives.</summary>
    public static void Execute(sqlite3 db, string sql)
    {
        using var statement = new SqliteStatement(db, sql);
        while (statement.Step())
        {
        }
    }

    /// <summary>The first column of the first row as text, or null for no row or a null value.</summary>
    public static string? Scalar(sqlite3 db, string sql)
    {
        using var statement = new SqliteStatement(db, sql);
        return statement.Step() && !statement.IsNull(0) ? statement.Text(0) : null;
    }

    /// <summary>Copies the whole main database of <paramref name="source"/> over that of <paramref name="destination"/>.</summary>
    public static void Backup(sqlite3 source, sqlite3 destination)
    {
        var backup = raw.sqlite3_backup_init(destination, "main", source, "main");
        if (backup == null || backup.IsInvalid)
        {
            throw Failure(destination, raw.sqlite3_errcode(destination));
        }
        var rc = raw.sqlite3_backup_step(backup, -1);
        var finished = raw.sqlite3_backup_finish(backup);
        if (rc != raw.SQLITE_DONE || finished != raw.SQLITE_OK)
        {
            throw Failure(destination, rc != raw.SQLITE_DONE ? rc : finished);
        }
    }

    /// <summary>Closes a connection (its statements must be finalized first, or the file stays open).</summary>
    public static void Close(sqlite3? db)
    {
        if (db != null && !db.IsInvalid)
        {
            raw.sqlite3_close_v2(db);
        }
    }

    /// <summary>The failure of a call that returned <paramref name="rc"/>, with the connection's message for it.</summary>
    public static SqliteFailureException Failure(sqlite3? db, int rc)
    {
        var detail = db != null && !db.IsInvalid ? raw.sqlite3_errmsg(db).utf8_to_string() : raw.sqlite3_errstr(rc).utf8_to_string();
        return new SqliteFailureException(rc, $"SQLite Error {rc}: '{detail}'.", detail);
    }
}
