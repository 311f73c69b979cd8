using Dating.Platform;

namespace Dating.App;

public sealed partial class DatingChatController
{
    /// <summary>
    /// Reads a person's stored history: the unbroken run of keys ID + "_chatMessage" + 0, 1, 2 and so on, ended by the
    /// first missing index. A store that can read a numbered run of keys does it with one query; otherwise key by key. An entry
    /// that does not read as a message keeps its place (so no later message is stored over it), carries its stored
    /// text, and is named in the debug log.
    /// </summary>
    internal static List<ChatMessage> ReadStoredHistory(IPreferences prefs, DebugLog log, string idUser)
    {
        var prefix = idUser + KeyInfix;
        var list = new List<ChatMessage>();
        // Parsed as the rows arrive, so that only the messages outlive the read.
        var byIndex = new Dictionary<int, ChatMessage>();
        if (prefs is SqlitePreferences sqlite
            ? sqlite.ReadNumberedText(prefix, (index, utf8, isText) => byIndex[index] = isText ? ParseUtf8(utf8) : Parse(""))
            : prefs is IPreferencesScan scan && scan.ReadNumbered(prefix, (index, value) => byIndex[index] = Parse(value ?? "")))
        {
            list.Capacity = byIndex.Count;
            for (var n = 0; byIndex.TryGetValue(n, out var m); n++)
            {
                list.Add(m.Unreadable ? ReadStored(m.message, idUser, n, log) : m);
            }
            return list;
        }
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

    /// <summary>A stored text as a message, or an unreadable entry that carries the text.</summary>
    private static ChatMessage Parse(string stored)
    {
        if (TryParsePlain(stored) is { } plain)
        {
            return plain;
        }
        try
        {
            var m = JsonRecord.FromJson<ChatMessage>(stored);
            m.time ??= "";
            m.message ??= "";
            m.sent ??= "";
            return m;
        }
        catch (JsonRecordException)
        {
            return new ChatMessage("", stored) { Unreadable = true };
        }
    }

    /// <summary>A stored text as UTF-8: the writer's plain form is read from the bytes, anything else as text.</summary>
    private static ChatMessage ParseUtf8(ReadOnlySpan<byte> stored)
    {
        var head = "{\"time\":\""u8;
        var middle = "\",\"message\":\""u8;
        var tail = "\",\"sent\":\""u8;
        if (stored.Length >= head.Length + middle.Length + 2 && stored.StartsWith(head) && stored.EndsWith("\"}"u8))
        {
            var rest = stored[head.Length..^2];
            var timeEnd = rest.IndexOf((byte)'"');
            if (timeEnd >= 0 && rest[timeEnd..].StartsWith(middle))
            {
                var time = rest[..timeEnd];
                var message = rest[(timeEnd + middle.Length)..];
                var sent = ReadOnlySpan<byte>.Empty;
                var messageEnd = message.IndexOf((byte)'"');
                if (messageEnd >= 0 && message[messageEnd..].StartsWith(tail))
                {
                    sent = message[(messageEnd + tail.Length)..];
                    message = message[..messageEnd];
                }
                if (IsPlain(time) && IsPlain(message) && IsPlain(sent))
                {
                    var utf8 = System.Text.Encoding.UTF8;
                    return new ChatMessage(utf8.GetString(time), utf8.GetString(message), utf8.GetString(sent));
                }
            }
        }
        return Parse(System.Text.Encoding.UTF8.GetString(stored));
    }

    /// <summary>True for UTF-8 inside a JSON string that needs no unescaping: no quote, backslash or control character.</summary>
    private static bool IsPlain(ReadOnlySpan<byte> text) => text.IndexOfAny("\"\\"u8) < 0 && text.IndexOfAnyInRange((byte)0, (byte)0x1f) < 0;

    /// <summary>A stored text of the run as a message; one that is none is named in the log.</summary>
    private static ChatMessage ReadStored(string stored, string idUser, int index, DebugLog log)
    {
        var m = Parse(stored);
        if (m.Unreadable)
        {
            log.Error($"The chat entry '{MessageKey(idUser, index)}' is not a chat message; it keeps its place and is shown as stored.");
        }
        return m;
    }

    /// <summary>
    /// The common stored form read directly: {"time":"...","message":"..."} as the record writer leaves it, optionally
    /// followed by "sent", with no escapes, control or surrogate characters in any text. Anything else is null and goes
    /// to the JSON reader, which gives the same message for this form.
    /// </summary>
    private static ChatMessage? TryParsePlain(string stored)
    {
        const string Head = "{\"time\":\"";
        const string Middle = "\",\"message\":\"";
        const string Tail = "\",\"sent\":\"";
        if (stored.Length < Head.Length + Middle.Length + 2 || !stored.StartsWith(Head, StringComparison.Ordinal) || !stored.EndsWith("\"}", StringComparison.Ordinal))
        {
            return null;
        }
        var rest = stored.AsSpan(Head.Length, stored.Length - Head.Length - 2);
        var timeEnd = rest.IndexOf('"');
        if (timeEnd < 0 || !rest[timeEnd..].StartsWith(Middle, StringComparison.Ordinal))
        {
            return null;
        }
        var time = rest[..timeEnd];
        var message = rest[(timeEnd + Middle.Length)..];
        var sent = ReadOnlySpan<char>.Empty;
        var messageEnd = message.IndexOf('"');
        if (messageEnd >= 0 && message[messageEnd..].StartsWith(Tail, StringComparison.Ordinal))
        {
            sent = message[(messageEnd + Tail.Length)..];
            message = message[..messageEnd];
        }
        if (!IsPlain(time) || !IsPlain(message) || !IsPlain(sent))
        {
            return null;
        }
        return new ChatMessage(time.ToString(), message.ToString(), sent.ToString());
    }

    /// <summary>True for the inside of a JSON string that needs no unescaping: no quote, backslash, control or surrogate character.</summary>
    private static bool IsPlain(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (c < 0x20 || c == '"' || c == '\\' || char.IsSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }
}
