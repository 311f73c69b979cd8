using System.Collections.Concurrent;

namespace Dating.Server.Hosting;

/// <summary>
/// The bytes of small files served lately, each kept with the size and time the file had when it was read, so that
/// a file that has not changed is answered from memory; a changed file is read again. Bounded in total.
/// </summary>
internal sealed class FileBytesCache(long maxFileBytes = 1024 * 1024, long maxTotalBytes = 32 * 1024 * 1024)
{
    private readonly ConcurrentDictionary<string, KeptFile> kept = new(StringComparer.Ordinal);
    private long total;

    /// <summary>Whether a file of that size is kept at all.</summary>
    public bool Takes(long length) => length <= maxFileBytes;

    /// <summary>The kept file when it still has that size and time.</summary>
    public KeptFile? Find(string path, long length, DateTime written) =>
        kept.TryGetValue(path, out var entry) && entry.Bytes.Length == length && entry.Written == written ? entry : null;

    /// <summary>Keeps a file's bytes as read at that time; past the bound, what was kept is let go first.</summary>
    public KeptFile Keep(string path, DateTime written, byte[] bytes)
    {
        var file = new KeptFile(written, bytes, FileValidators.Of(bytes.Length, written));
        if (!Takes(bytes.Length))
        {
            return file;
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

        kept[path] = file;
        return file;
    }
}
