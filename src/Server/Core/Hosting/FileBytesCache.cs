using System.Collections.Concurrent;

namespace Dating.Server.Hosting;

/// <summary>
/// The bytes of small files served lately, each kept with the size and time the file had when it was read, so that
/// a file that has not changed is answered from memory; a changed file is read again. Bounded in total.
/// </summary>
internal sealed class FileBytesCache(long maxFileBytes = 1024 * 1024, long maxTotalBytes = 32 * 1024 * 1024)
{
    private readonly ConcurrentDictionary<string, (long Length, DateTime Modified, byte[] Bytes)> kept = new(StringComparer.Ordinal);
    private long total;

    /// <summary>Whether a file of that size is kept at all.</summary>
    public bool Takes(long length) => length <= maxFileBytes;

    /// <summary>The kept bytes of the file when it still has that size and time.</summary>
    public byte[]? Find(string path, long length, DateTime modified) =>
        kept.TryGetValue(path, out var entry) && entry.Length == length && entry.Modified == modified ? entry.Bytes : null;

    /// <summary>Keeps a file's bytes as read at that size and time; past the bound, what was kept is let go first.</summary>
    public void Keep(string path, DateTime modified, byte[] bytes)
    {
        if (!Takes(bytes.Length))
        {
            return;
        }

        if (Interlocked.Add(ref total, bytes.Length) > maxTotalBytes)
        {
            kept.Clear();
            Interlocked.Exchange(ref total, bytes.Length);
        }

        if (kept.TryGetValue(path, out var old))
        {
            Interlocked.Add(ref total, -old.Bytes.Length);
        }

        kept[path] = (bytes.Length, modified, bytes);
    }
}
