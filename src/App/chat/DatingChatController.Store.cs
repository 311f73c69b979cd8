using System.Globalization;
using Dating.Platform;

namespace Dating.App;

public sealed partial class DatingChatController
{
    /// <summary>
    /// Reads a person's stored history: the unbroken run of keys ID + "_chatMessage" + 0, 1, 2 and so on, ended by the
    /// first missing index. A store that can read a key prefix does it with one query; otherwise key by key. An entry
    /// that does not read as a message keeps its place (so no later message is stored over it), carries its stored
    /// text, and is named in the debug log.
    /// </summary>
    internal static List<ChatMessage> ReadStoredHistory(IPreferences prefs, DebugLog log, string idUser)
    {
        var prefix = idUser + KeyInfix;
        var list = new List<ChatMessage>();
        var rows = (prefs as IPreferencesScan)?.ReadPrefix(prefix);
        if (rows == null)
        {
            for (var n = 0; ; n++)
            {
                var key = MessageKey(idUser, n);
                if (!prefs.HasKey(key))
                {
                    return list;
                }
                list.Add(ReadStored(prefs.GetString(key, ""), idUser, n, log));
            }
        }
        // The run from 0 has as many keys as it is long, so no index at or past the number of rows can belong to it.
        var values = new string?[rows.Count];
        var present = new bool[rows.Count];
        foreach (var (key, value) in rows)
        {
            if (TryReadIndex(key.AsSpan(prefix.Length), out var index) && index < rows.Count)
            {
                present[index] = true;
                values[index] = value;
            }
        }
        for (var n = 0; n < rows.Count && present[n]; n++)
        {
            list.Add(ReadStored(values[n] ?? "", idUser, n, log));
        }
        return list;
    }

    /// <summary>An index as the keys write it: decimal digits without leading zeros.</summary>
    private static bool TryReadIndex(ReadOnlySpan<char> text, out int index)
    {
        index = 0;
        if (text.Length == 0 || text.Length > 10 || (text[0] == '0' && text.Length > 1))
        {
            return false;
        }
        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }

    private static ChatMessage ReadStored(string stored, string idUser, int index, DebugLog log)
    {
        try
        {
            var m = JsonRecord.FromJson<ChatMessage>(stored);
            m.time ??= "";
            m.message ??= "";
            return m;
        }
        catch (JsonRecordException e)
        {
            log.Error($"The chat entry '{MessageKey(idUser, index)}' is not a chat message ({e.Message}); it keeps its place and is shown as stored.");
            return new ChatMessage("", stored) { Unreadable = true };
        }
    }
}
