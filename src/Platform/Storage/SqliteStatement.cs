using System.Buffers;
using System.Text;
using SQLitePCL;

namespace Dating.Platform;

/// <summary>
/// A prepared statement kept for reuse. Values are bound by position (text as UTF-8 with its length, so an embedded
/// NUL stays; a lone surrogate becomes U+FFFD), <see cref="Step"/> throws on a failure, and <see cref="Reset"/>, called
/// in a finally after each use, readies it for the next one whatever happened.
/// </summary>
internal sealed class SqliteStatement : IDisposable
{
    private const int StackBytes = 512;
    private readonly sqlite3 db;
    private readonly sqlite3_stmt statement;

    /// <summary>Prepares one statement on the connection.</summary>
    public SqliteStatement(sqlite3 db, string sql)
    {
        this.db = db;
        var rc = raw.sqlite3_prepare_v2(db, sql, out statement);
        if (rc != raw.SQLITE_OK)
        {
            statement?.Dispose();
            throw SqliteDatabase.Failure(db, rc);
        }
    }

    /// <summary>Binds text, encoded as UTF-8 without a copy on the heap for short values.</summary>
    public void BindText(int index, ReadOnlySpan<char> value)
    {
        // Each UTF-16 unit takes at most three UTF-8 bytes (a pair takes four for two units).
        var size = value.Length <= StackBytes / 3 ? value.Length * 3 : Encoding.UTF8.GetByteCount(value);
        byte[]? rented = null;
        var buffer = size <= StackBytes ? stackalloc byte[StackBytes] : (rented = ArrayPool<byte>.Shared.Rent(size));
        try
        {
            var length = Encoding.UTF8.GetBytes(value, buffer);
            Check(raw.sqlite3_bind_text(statement, index, buffer[..length]));
        }
        finally
        {
            if (rented != null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    /// <summary>Binds an integer.</summary>
    public void BindInt(int index, int value) => Check(raw.sqlite3_bind_int(statement, index, value));

    /// <summary>Binds a blob.</summary>
    public void BindBlob(int index, ReadOnlySpan<byte> value) => Check(raw.sqlite3_bind_blob(statement, index, value));

    /// <summary>Runs to the next row: true when one is ready, false at the end.</summary>
    public bool Step()
    {
        var rc = raw.sqlite3_step(statement);
        if (rc == raw.SQLITE_ROW)
        {
            return true;
        }
        if (rc == raw.SQLITE_DONE)
        {
            return false;
        }
        throw SqliteDatabase.Failure(db, rc);
    }

    /// <summary>True when the column of the current row is null.</summary>
    public bool IsNull(int column) => raw.sqlite3_column_type(statement, column) == raw.SQLITE_NULL;

    /// <summary>The column as its UTF-8 bytes, valid until the next step or reset.</summary>
    public ReadOnlySpan<byte> Utf8(int column) => raw.sqlite3_column_blob(statement, column);

    /// <summary>The column as text.</summary>
    public string Text(int column) => Encoding.UTF8.GetString(raw.sqlite3_column_blob(statement, column));

    /// <summary>The column as an integer.</summary>
    public int Int(int column) => raw.sqlite3_column_int(statement, column);

    /// <summary>The column as a 64-bit integer.</summary>
    public long Int64(int column) => raw.sqlite3_column_int64(statement, column);

    /// <summary>Ends the current run (and its read or write lock) and clears the bound values.</summary>
    public void Reset()
    {
        // The result repeats the last step's failure, which was already reported.
        _ = raw.sqlite3_reset(statement);
        _ = raw.sqlite3_clear_bindings(statement);
    }

    /// <summary>Finalizes the statement.</summary>
    public void Dispose() => statement.Dispose();

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK)
        {
            throw SqliteDatabase.Failure(db, rc);
        }
    }
}
