/*
 * Finds stored keys by their ending or by the integer they hold. Both lookups differ only in SQL
 * and bound value; the shared reader runs them under the store's lock and hands each key to the
 * caller as it is stepped.
 */
namespace Dating.Platform;

public sealed partial class SqlitePreferences
{
    /// <inheritdoc />
    public bool ReadKeysEndingWith(string suffix, Action<string> key)
    {
        ArgumentNullException.ThrowIfNull(suffix);
        // For the suffix ".seen", the last 5 characters of "chat.seen" match; a key shorter than
        // the suffix cannot. The test is computed per key, so the whole table is scanned.
        return ReadKeys("SELECT key FROM prefs WHERE substr(key, -length(?1)) = ?1", s => s.BindText(1, suffix), key, $"ending with '{suffix}'");
    }

    /// <inheritdoc />
    public bool ReadKeysHoldingInt(int value, Action<string> key) =>
        ReadKeys($"SELECT key FROM prefs WHERE kind = {KindInt} AND integer = ?1", s => s.BindInt(1, value), key, $"holding {value}");

    // Prepared for each call, so a key handler may read the store again.
    private bool ReadKeys(string sql, Action<SqliteStatement> bind, Action<string> key, string which)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Held while the handler runs: it may re-enter on this thread, but other threads wait
        // until the scan ends.
        lock (gate)
        {
            if (disposed)
            {
                log.Error($"The preferences store is closed; the keys {which} were not read.");
                return false;
            }
            try
            {
                using var scan = new SqliteStatement(connection, sql);
                bind(scan);
                while (scan.Step())
                {
                    key(scan.Text(0));
                }
                return true;
            }
            catch (SqliteFailureException e)
            {
                log.Error($"The preferences store could not read the keys {which}: {e.Detail}");
                // Keys handed over before the failure are not taken back, so false can follow a
                // partial list.
                return false;
            }
        }
    }
}
