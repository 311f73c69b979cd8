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

    /// <summary>The validators of the file answered with <see cref="TryFile"/>, whether it is sent from disk or memory.</summary>
    internal FileValidators? Validators { get; private set; }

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

        for (var i = headers.Count - 1; i >= 0; i--)
        {
            if (headers[i].Key.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                headers.RemoveAt(i);
            }
        }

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
        // One look at the file's size and time tells whether the copy in memory is still the file; an edit is read anew.
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return false;
        }

        if (cache != null && cache.Takes(info.Length) && cache.Find(path, info.Length, info.LastWriteTimeUtc) is { } known)
        {
            AnswerFile(request, known.Validators, contentType, known.Bytes);
            return true;
        }

        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }

        // Size and time come from the file opened, so that the tag, the date and the bytes sent all describe one file.
        var length = stream.Length;
        var written = File.GetLastWriteTimeUtc(stream.SafeFileHandle);
        if (cache == null || !cache.Takes(length))
        {
            if (AnswerFile(request, FileValidators.Of(length, written), contentType, default))
            {
                FileBody = stream;
            }
            else
            {
                stream.Dispose();
            }

            return true;
        }

        using (stream)
        {
            var bytes = new byte[length];
            for (var at = 0; at < bytes.Length;)
            {
                var n = RandomAccess.Read(stream.SafeFileHandle, bytes.AsSpan(at), at);
                at += n > 0 ? n : throw new IOException($"{Path.GetFileName(path)} shrank while it was read.");
            }

            var kept = cache.Keep(path, written, bytes);
            AnswerFile(request, kept.Validators, contentType, kept.Bytes);
        }

        return true;
    }

    // Sets the validators and the body, or 304 without a body when the client's copy is current; true for a body.
    private bool AnswerFile(ServerRequest request, FileValidators validators, string contentType, ReadOnlyMemory<byte> body)
    {
        Clear();
        SetHeader("Last-Modified", validators.ModifiedText);
        SetHeader("ETag", validators.Tag);
        ContentType = contentType;
        Validators = validators;
        if (IsCurrent(request, validators.Tag, validators.Modified))
        {
            Status = 304;
            return false;
        }

        bytes = body;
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
        Validators = null;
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
