using Dating.Platform;

namespace Dating.App;

public sealed partial class DatingChatController
{
    /// <summary>
    /// Everyone the user wrote to, the newest last message first (messages kept without their day come last), then
    /// the people the user likes without a chat. Banned people are left out: a report means not seeing them again.
    /// </summary>
    public List<Conversation> Conversations()
    {
        var prefs = Runtime.Services.Prefs;
        var partners = new HashSet<string>(StringComparer.Ordinal);
        var firstKey = KeyInfix + "0";
        if (prefs is IPreferencesKeys keys)
        {
            keys.ReadKeysEndingWith(firstKey, key => partners.Add(key[..^firstKey.Length]));
        }
        foreach (var (id, list) in chatHistory)
        {
            if (list.Count > 0)
            {
                partners.Add(id);
            }
        }

        var liked = new HashSet<string>(StringComparer.Ordinal);
        if (prefs is IPreferencesKeys likeKeys)
        {
            likeKeys.ReadKeysHoldingInt(1, key =>
            {
                if (FakeUserProfile.IsSafeLikeKey(key))
                {
                    liked.Add(key);
                }
            });
        }
        foreach (var profile in GameController.fakeUserProfilesFemales.Concat(GameController.fakeUserProfilesMales))
        {
            if (profile.iLiked)
            {
                liked.Add(profile.ID);
            }
            else
            {
                liked.Remove(profile.ID);
            }
        }

        var banned = new HashSet<string>(GameController.bannedIDs, StringComparer.Ordinal);
        var listed = Listed(partners, liked);
        var chats = new List<Conversation>();
        foreach (var id in partners)
        {
            if (banned.Contains(id))
            {
                continue;
            }
            LoadChatHistory(id);
            var history = chatHistory[id];
            if (history.Count == 0)
            {
                continue;
            }
            var (record, gender, index) = listed.GetValueOrDefault(id);
            chats.Add(new Conversation(id, record, gender, record == null ? -1 : index, history[^1], liked.Contains(id)));
        }
        // The sortable date and time of sending puts the newest first; an empty one sorts last.
        chats.Sort((a, b) =>
        {
            var bySent = string.CompareOrdinal(b.Last!.sent, a.Last!.sent);
            return bySent != 0 ? bySent : string.CompareOrdinal(a.Id, b.Id);
        });
        foreach (var id in liked.Order(StringComparer.Ordinal))
        {
            if (!banned.Contains(id) && !chats.Exists(c => c.Id == id))
            {
                var (record, gender, index) = listed.GetValueOrDefault(id);
                chats.Add(new Conversation(id, record, gender, record == null ? -1 : index, null, Liked: true));
            }
        }
        return chats;
    }

    // Where the lists hold each of the people asked for: the record, the list's gender and the position.
    private static Dictionary<string, (GameController.FakeUserData? Record, Sex Gender, int Index)> Listed(HashSet<string> partners, HashSet<string> liked)
    {
        var found = new Dictionary<string, (GameController.FakeUserData?, Sex, int)>(StringComparer.Ordinal);
        foreach (var (list, gender) in new[] { (GameController.fakeUsersFemale, Sex.Female), (GameController.fakeUsersMale, Sex.Male) })
        {
            if (list == null)
            {
                continue;
            }
            for (var i = 0; i < list.Length; i++)
            {
                if (list[i] is { } r && (partners.Contains(r.id) || liked.Contains(r.id)))
                {
                    found.TryAdd(r.id, (r, gender, i));
                }
            }
        }
        return found;
    }
}
