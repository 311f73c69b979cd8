using Microsoft.Data.Sqlite;

namespace Dating.EndToEnd.Infrastructure;

/// <summary>The app's stored preferences (the SQLite store in its data directory), read as they are on disk.</summary>
public sealed class StoredState(string dataDirectory)
{
    /// <summary>The store's file.</summary>
    public string PrefsPath => Path.Combine(dataDirectory, "prefs.db");

    /// <summary>Every stored key with its value (text or integer), or empty when there is no store yet.</summary>
    public Dictionary<string, object?> All()
    {
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (!File.Exists(PrefsPath))
        {
            return values;
        }
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = PrefsPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, text, integer FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            values[reader.GetString(0)] = reader.IsDBNull(1) ? (reader.IsDBNull(2) ? null : reader.GetInt64(2)) : reader.GetString(1);
        }
        return values;
    }

    /// <summary>The text stored under a key, or null.</summary>
    public string? Text(string key) => All().GetValueOrDefault(key) as string;

    /// <summary>The integer stored under a key, or null.</summary>
    public long? Integer(string key) => All().GetValueOrDefault(key) as long?;
}
