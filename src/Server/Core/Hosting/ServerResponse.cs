using System.Buffers;
using System.Globalization;
using System.Text;

namespace Dating.Server.Hosting;

/// <summary>
/// The answer a handler fills in: status, content type, extra headers and a body, which is either written into
/// <see cref="Body"/>, given as bytes, or a file sent from disk. The length is always known before sending.
/// </summary>
public sealed class ServerResponse : IDisposable
{
    private readonly List<KeyValuePair<string, string>> headers = [];
    private ArrayBufferWriter<byte>? written;
    private ReadOnlyMemory<byte> bytes;

    /// <summary>The status code; 200 unless set.</summary>
    public int Status { get; set; } = 200;

    /// <summary>The Content-Type header, or null for none.</summary>
    public string? ContentType { get; set; }

    /// <summary>Where a handler writes its body.</summary>
    public IBufferWriter<byte> Body => written ??= new ArrayBufferWriter<byte>();

    /// <summary>The extra headers, in the order they were set.</summary>
    internal IReadOnlyList<KeyValuePair<string, string>> Headers => headers;

    /// <summary>The file to send as the body, opened by <see cref="TryFile"/>.</summary>
    internal FileStream? FileBody { get; private set; }

    /// <summary>The time and entity tag of the file answered with <see cref="TryFile"/>.</summary>
    internal DateTime FileModified { get; private set; }

    /// <inheritdoc cref="FileModified"/>
    internal string? FileTag { get; private set; }

    /// <summary>The body's bytes when it is not a file.</summary>
    internal ReadOnlyMemory<byte> Bytes => written != null ? written.WrittenMemory : bytes;

    /// <summary>The number of body bytes that will be sent.</summary>
    internal long Length => FileBody?.Length ?? Bytes.Length;

    /// <summary>Adds a header. Names and values may not hold line breaks.</summary>
    public void SetHeader(string name, string value)
    {
        if (name.AsSpan().IndexOfAny('\r', '\n') >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
        {
            throw new ArgumentException("A header may not hold a line break.", nameof(value));
        }

        headers.RemoveAll(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase));
        headers.Add(new(name, value));
    }

    /// <summary>Answers with a status and a text body.</summary>
    public void Text(int status, string text, string contentType = "text/plain; charset=utf-8")
    {
        Status = status;
        ContentType = contentType;
        SetBytes(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Answers with bytes that the caller keeps unchanged while they are sent.</summary>
    public void SetBytes(ReadOnlyMemory<byte> body, string? contentType = null)
    {
        Clear();
        bytes = body;
        ContentType = contentType ?? ContentType;
    }

    /// <summary>
    /// Answers with a file: its bytes, Last-Modified and an ETag, and 304 when the client's copy is current
    /// (If-None-Match, or If-Modified-Since without it). Returns false, changing nothing, when the file cannot be found.
    /// </summary>
    public bool TryFile(ServerRequest request, string path, string contentType) => TryFile(request, path, contentType, null);

    /// <summary>As <see cref="TryFile(ServerRequest, string, string)"/>, answering small unchanged files from <paramref name="cache"/>.</summary>
    internal bool TryFile(ServerRequest request, string path, string contentType, FileBytesCache? cache)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }

        Clear();
        // Size and time come from the file opened, so that the tag, the date and the bytes sent all describe one file.
        var length = stream.Length;
        var written = File.GetLastWriteTimeUtc(stream.SafeFileHandle);
        var modified = new DateTime(written.Ticks - written.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        // Size and time are what an edit changes; several instances that share a data folder give the same tag.
        var tag = string.Create(CultureInfo.InvariantCulture, $"\"{length:x}-{modified.Ticks:x}\"");
        SetHeader("Last-Modified", modified.ToString("r", CultureInfo.InvariantCulture));
        SetHeader("ETag", tag);
        ContentType = contentType;
        FileModified = modified;
        FileTag = tag;
        if (IsCurrent(request, tag, modified))
        {
            stream.Dispose();
            Status = 304;
            return true;
        }

        if (cache == null || !cache.Takes(length))
        {
            FileBody = stream;
            return true;
        }

        using (stream)
        {
            var kept = cache.Find(path, length, written);
            if (kept == null)
            {
                kept = new byte[length];
                for (var at = 0; at < kept.Length;)
                {
                    var n = RandomAccess.Read(stream.SafeFileHandle, kept.AsSpan(at), at);
                    at += n > 0 ? n : throw new IOException($"{Path.GetFileName(path)} shrank while it was read.");
                }

                cache.Keep(path, written, kept);
            }

            bytes = kept;
        }

        return true;
    }

    private static bool IsCurrent(ServerRequest request, string tag, DateTime modified)
    {
        if (request.Header("If-None-Match") is { } match)
        {
            foreach (var part in match.Split(','))
            {
                var candidate = part.Trim();
                if (candidate == "*" || (candidate.StartsWith("W/", StringComparison.Ordinal) ? candidate[2..] : candidate) == tag)
                {
                    return true;
                }
            }

            return false;
        }

        return request.Header("If-Modified-Since") is { } since
            && DateTime.TryParseExact(since, "r", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var copy)
            && modified <= copy;
    }

    /// <summary>Drops whatever body has been set, keeping status and headers.</summary>
    public void Clear()
    {
        written = null;
        bytes = default;
        FileBody?.Dispose();
        FileBody = null;
        FileTag = null;
    }

    /// <summary>Replaces the whole answer with a bare status, e.g. when a handler failed.</summary>
    internal void Reset(int status)
    {
        Clear();
        headers.Clear();
        ContentType = null;
        Status = status;
    }

    /// <inheritdoc />
    public void Dispose() => Clear();
}
