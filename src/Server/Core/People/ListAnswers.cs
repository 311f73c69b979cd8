using System.Collections.Concurrent;

namespace Dating.Server.People;

/// <summary>
/// The answer last made for each list and link address, kept while the list file is unchanged (same size and time),
/// so a request for an unchanged list costs a look at the file rather than a parse and a write. An edit shows at the
/// next request, as before, and every instance still answers from the file alone.
/// </summary>
internal sealed class ListAnswers
{
    // Links are made on a few own names at most (the light host answers only its own), so the keys stay few; the
    // bound is there all the same.
    private const int MaxKept = 32;

    private readonly ConcurrentDictionary<(string List, string LinkBase), (long Length, DateTime Modified, byte[] Body)> kept = new();

    /// <summary>The size and time of a list file now, or null when it cannot be looked at.</summary>
    public static (long Length, DateTime Modified)? Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The kept answer when the file still has the stamp it had when the answer was made.</summary>
    public byte[]? Find(string list, string linkBase, (long Length, DateTime Modified) stamp) =>
        kept.TryGetValue((list, linkBase), out var entry) && (entry.Length, entry.Modified) == stamp ? entry.Body : null;

    /// <summary>Keeps an answer made from the file as it was at <paramref name="stamp"/>, taken before it was read.</summary>
    public void Keep(string list, string linkBase, (long Length, DateTime Modified) stamp, byte[] body)
    {
        if (kept.Count >= MaxKept)
        {
            kept.Clear();
        }

        kept[(list, linkBase)] = (stamp.Length, stamp.Modified, body);
    }
}
