using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dating.Server.Hosting;

/// <summary>
/// One client connection: reads request heads, answers them one after another while the client keeps the
/// connection alive, and closes it on a bad request, on a timeout, when the client goes away or when the server
/// stops. Every wait is bounded, so a slow or silent client only ever holds its own connection.
/// </summary>
internal sealed class HttpConnection : IDisposable
{
    /// <summary>The longest request line accepted (414 beyond).</summary>
    public const int MaxRequestLine = 8 * 1024;

    /// <summary>The largest head accepted, request line and headers together (431 beyond).</summary>
    public const int MaxHead = 32 * 1024;

    // No route takes a body; a small one is read and dropped so that the connection stays usable.
    private const int MaxIgnoredBody = 64 * 1024;
    private const int ChunkSize = 64 * 1024;

    private static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan LingerTimeout = TimeSpan.FromSeconds(2);

    private readonly Socket socket;
    private readonly HttpHost host;
    private readonly byte[] buffer = new byte[MaxHead];
    private readonly CancellationTokenSource reading;
    private readonly CancellationTokenSource sending;
    private int start;
    private int filled;
    private int state;
    private long since = HttpHost.Now();
    private int closing;
    private int disposed;

    public HttpConnection(Socket socket, IPAddress client, HttpHost host)
    {
        this.socket = socket;
        this.host = host;
        Client = client;
        reading = CancellationTokenSource.CreateLinkedTokenSource(host.Stopping);
        sending = CancellationTokenSource.CreateLinkedTokenSource(host.Aborting);
    }

    /// <summary>The remote address.</summary>
    public IPAddress Client { get; }

    /// <summary>Whether the connection is outside a request and not yet being closed.</summary>
    public bool CanMakeRoom => Volatile.Read(ref state) != (int)ConnectionState.InRequest && Volatile.Read(ref closing) == 0;

    /// <summary>Lower for the connection that has waited longer for a request.</summary>
    public long WaitRank => HttpHost.Rank((ConnectionState)Volatile.Read(ref state), Volatile.Read(ref since));

    /// <summary>The head of an answer without a body that closes the connection.</summary>
    public static string BareHead(int status) =>
        string.Create(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {Reason(status)}\r\nDate: {DateTime.UtcNow:r}\r\nContent-Length: 0\r\n{(status == 503 ? "Retry-After: 1\r\n" : "")}Connection: close\r\n\r\n");

    /// <summary>Closes a connection that waits for a request, to make room for a new one.</summary>
    public bool CloseToMakeRoom(HttpHost from)
    {
        if (Interlocked.Exchange(ref closing, 1) != 0)
        {
            return false;
        }

        try
        {
            reading.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // It ended by itself meanwhile, which made the room as well.
        }

        return from == host;
    }

    public async Task RunAsync()
    {
        try
        {
            var first = true;
            while (!host.Stopping.IsCancellationRequested)
            {
                var (refusal, head) = await ReadHeadAsync(first ? host.Limits.FirstByteTimeout : host.Limits.IdleTimeout);
                first = false;
                if (head == null)
                {
                    if (refusal != 0)
                    {
                        await SendBareAsync(refusal);
                        await LingerAsync();
                    }

                    return;
                }

                if (!await ServeInSlotAsync(head))
                {
                    await LingerAsync();
                    return;
                }
            }
        }
        catch (Exception e) when (e is SocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away, stalled past a timeout, was closed to make room, or the server is stopping.
        }
        catch (Exception e)
        {
            host.Log.Error("A connection failed", e);
        }
        finally
        {
            Dispose();
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        socket.Dispose();
        reading.Dispose();
        sending.Dispose();
        host.Release(this);
    }

    private void Enter(ConnectionState next)
    {
        Volatile.Write(ref since, HttpHost.Now());
        Volatile.Write(ref state, (int)next);
    }

    // Only a complete head takes a slot: silent and slow clients wait outside and hold up nobody.
    private async Task<bool> ServeInSlotAsync(RequestHead head)
    {
        Enter(ConnectionState.InRequest);
        if (!await host.Slots.WaitAsync(host.Limits.SlotWait, sending.Token))
        {
            host.Log.Warning($"A request waited {host.Limits.SlotWait.TotalSeconds:0} s for one of the {host.Limits.MaxInRequest} slots and was refused");
            await SendBareAsync(503);
            return false;
        }

        try
        {
            return await ServeAsync(head);
        }
        finally
        {
            host.Slots.Release();
            Enter(ConnectionState.Waiting);
        }
    }

    // Returns the next head, or null with the status to refuse it with (0: the connection just ends).
    private async Task<(int Refusal, RequestHead? Head)> ReadHeadAsync(TimeSpan untilFirstByte)
    {
        if (start > 0)
        {
            Buffer.BlockCopy(buffer, start, buffer, 0, filled - start);
            filled -= start;
            start = 0;
        }

        var begun = filled > 0;
        Enter(begun ? ConnectionState.Reading : ConnectionState.Waiting);
        reading.CancelAfter(begun ? host.Limits.HeadTimeout : untilFirstByte);
        while (true)
        {
            var data = buffer.AsSpan(0, filled);
            var skip = SkipEmptyLines(data);
            var text = data[skip..];
            var lineEnd = text.IndexOf((byte)'\n');
            if ((lineEnd < 0 ? text.Length : lineEnd > 0 && text[lineEnd - 1] == (byte)'\r' ? lineEnd - 1 : lineEnd) > MaxRequestLine)
            {
                return (414, null);
            }

            var end = HeadLength(text);
            if (end > 0)
            {
                start = skip + end;
                reading.TryReset();
                var status = RequestHead.Parse(text[..end], out var head);
                return (status, head);
            }

            if (filled == buffer.Length)
            {
                return (431, null);
            }

            var n = await socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None, reading.Token);
            if (n == 0)
            {
                return (0, null);
            }

            filled += n;
            if (!begun)
            {
                begun = true;
                Enter(ConnectionState.Reading);
                reading.CancelAfter(host.Limits.HeadTimeout);
            }
        }
    }

    // Empty lines before a request line are skipped, whether they end with CR LF or a bare LF.
    private static int SkipEmptyLines(ReadOnlySpan<byte> data)
    {
        var skip = 0;
        while (true)
        {
            if (skip < data.Length && data[skip] == (byte)'\n')
            {
                skip++;
            }
            else if (skip + 1 < data.Length && data[skip] == (byte)'\r' && data[skip + 1] == (byte)'\n')
            {
                skip += 2;
            }
            else
            {
                return skip;
            }
        }
    }

    // The length of the head up to and including its blank line, or 0 while it is incomplete. Lines end with CR LF or
    // a bare LF; a CR anywhere else is left for the parser to refuse.
    private static int HeadLength(ReadOnlySpan<byte> text)
    {
        var at = 0;
        while (true)
        {
            var lf = text[at..].IndexOf((byte)'\n');
            if (lf < 0)
            {
                return 0;
            }

            at += lf + 1;
            if (at < text.Length && text[at] == (byte)'\n')
            {
                return at + 1;
            }

            if (at + 1 < text.Length && text[at] == (byte)'\r' && text[at + 1] == (byte)'\n')
            {
                return at + 2;
            }
        }
    }

    // Answers one request; returns whether the connection stays open for the next.
    private async Task<bool> ServeAsync(RequestHead head)
    {
        var started = Stopwatch.GetTimestamp();
        var refusal = await ReadBodyAsync(head);
        if (refusal != 0)
        {
            await SendBareAsync(refusal);
            return false;
        }

        // The authority of an absolute target wins over the Host header; either must name this host itself.
        var hosts = head.All("Host");
        if (hosts.Count > 1 || (hosts.Count == 0 && head.IsHttp11))
        {
            await SendBareAsync(400);
            return false;
        }

        var authority = head.Authority ?? (hosts.Count == 1 ? hosts[0] : LocalAuthority());
        if (!host.IsOwnAuthority(authority))
        {
            host.Log.Warning($"Refused a request for {RequestLog.Printable(authority.Length > 100 ? authority[..100] : authority)}: only this server's own address is answered");
            await SendBareAsync(400);
            return false;
        }

        var request = ServerRequest.Create(head.Method, head.Target, "http://" + authority, head.Get, sending.Token);
        if (request == null)
        {
            await SendBareAsync(400);
            return false;
        }

        var keepAlive = head.IsHttp11 ? !head.Lists("Connection", "close") : head.Lists("Connection", "keep-alive");
        using var response = new ServerResponse();
        try
        {
            var handler = host.Router.Find(request, out var status);
            if (handler == null)
            {
                response.Reset(status);
                if (status == 405)
                {
                    response.SetHeader("Allow", "GET, HEAD");
                }
            }
            else
            {
                try
                {
                    await handler(request, response);
                }
                catch (Exception e) when (!host.Aborting.IsCancellationRequested)
                {
                    host.Log.Error($"{RequestLog.Printable(request.Method)} {RequestLog.Printable(request.Path)} failed", e);
                    response.Reset(500);
                }
            }

            keepAlive &= !host.Stopping.IsCancellationRequested;
            await SendAsync(head, request, response, keepAlive);
        }
        finally
        {
            host.Log.Info(RequestLog.Line(request.Method, request.Path, response.Status, Stopwatch.GetElapsedTime(started)));
        }

        return keepAlive;
    }

    // No route takes a body: a small Content-Length body is read and dropped; anything else ends the connection.
    private async Task<int> ReadBodyAsync(RequestHead head)
    {
        if (head.Get("Transfer-Encoding") != null)
        {
            return 501;
        }

        var expect = head.Get("Expect");
        if (expect != null && !expect.Equals("100-continue", StringComparison.OrdinalIgnoreCase))
        {
            return 417;
        }

        var lengths = head.All("Content-Length");
        if (lengths.Count == 0)
        {
            return 0;
        }

        if (lengths.Exists(l => l != lengths[0]) || !long.TryParse(lengths[0], NumberStyles.None, CultureInfo.InvariantCulture, out var length))
        {
            return 400;
        }

        if (length > MaxIgnoredBody)
        {
            return 413;
        }

        // A client that waits for leave to send its body gets it at once, unless the body is in already.
        if (expect != null && head.IsHttp11 && length > filled - start)
        {
            await SendAllAsync("HTTP/1.1 100 Continue\r\n\r\n"u8.ToArray());
        }

        reading.CancelAfter(host.Limits.HeadTimeout);
        while (length > 0)
        {
            if (start == filled)
            {
                start = filled = 0;
                var n = await socket.ReceiveAsync(buffer.AsMemory(), SocketFlags.None, reading.Token);
                if (n == 0)
                {
                    throw new IOException("The client closed the connection inside a request body.");
                }

                filled = n;
            }

            var take = (int)Math.Min(length, filled - start);
            start += take;
            length -= take;
        }

        reading.TryReset();
        return 0;
    }

    private async Task SendAsync(RequestHead head, ServerRequest request, ServerResponse response, bool keepAlive)
    {
        var status = response.Status;
        var bodiless = status is 204 or 304 || status < 200;
        var length = bodiless ? 0 : response.Length;
        var text = new StringBuilder(256);
        text.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {Reason(status)}\r\n");
        text.Append(CultureInfo.InvariantCulture, $"Date: {DateTime.UtcNow:r}\r\n");
        if (response.ContentType != null && !bodiless)
        {
            text.Append(CultureInfo.InvariantCulture, $"Content-Type: {response.ContentType}\r\n");
        }

        if (!bodiless)
        {
            text.Append(CultureInfo.InvariantCulture, $"Content-Length: {length}\r\n");
        }

        foreach (var (name, value) in response.Headers)
        {
            text.Append(CultureInfo.InvariantCulture, $"{name}: {value}\r\n");
        }

        text.Append(keepAlive ? (head.IsHttp11 ? "" : "Connection: keep-alive\r\n") : "Connection: close\r\n");
        text.Append("\r\n");

        var withBody = !bodiless && request.Method != "HEAD";
        var headSize = Encoding.ASCII.GetByteCount(text.ToString());
        var bytes = response.Bytes;
        var joined = withBody && response.FileBody == null && headSize + bytes.Length <= ChunkSize;
        var chunk = ArrayPool<byte>.Shared.Rent(Math.Max(ChunkSize, headSize));
        try
        {
            var n = Encoding.ASCII.GetBytes(text.ToString(), chunk);
            if (joined)
            {
                bytes.Span.CopyTo(chunk.AsSpan(n));
                n += bytes.Length;
            }

            await SendAllAsync(chunk.AsMemory(0, n));
            if (!withBody || joined)
            {
                return;
            }

            if (response.FileBody is { } file)
            {
                // The length was promised from the file's size when it was opened; a file cut short meanwhile cannot be
                // answered correctly any more, so the connection is dropped rather than the client misled.
                var left = length;
                while (left > 0)
                {
                    var read = await file.ReadAsync(chunk.AsMemory(0, (int)Math.Min(left, ChunkSize)), sending.Token);
                    if (read == 0)
                    {
                        throw new IOException($"The file shrank while it was sent ({left} bytes short).");
                    }

                    await SendAllAsync(chunk.AsMemory(0, read));
                    left -= read;
                }
            }
            else
            {
                for (var offset = 0; offset < bytes.Length; offset += ChunkSize)
                {
                    await SendAllAsync(bytes.Slice(offset, Math.Min(ChunkSize, bytes.Length - offset)));
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    private async Task SendBareAsync(int status) => await SendAllAsync(Encoding.ASCII.GetBytes(BareHead(status)));

    private async Task SendAllAsync(ReadOnlyMemory<byte> data)
    {
        sending.CancelAfter(SendTimeout);
        while (!data.IsEmpty)
        {
            var n = await socket.SendAsync(data, SocketFlags.None, sending.Token);
            data = data[n..];
        }

        sending.TryReset();
    }

    // Closing with unread request bytes would reset the connection and could destroy the answer before the client
    // reads it, so the sending side is shut first and whatever the client still sends is read and dropped.
    private async Task LingerAsync()
    {
        try
        {
            socket.Shutdown(SocketShutdown.Send);
            reading.CancelAfter(LingerTimeout);
            var drained = 0;
            while (drained < MaxHead * 4)
            {
                var n = await socket.ReceiveAsync(buffer.AsMemory(), SocketFlags.None, reading.Token);
                if (n == 0)
                {
                    return;
                }

                drained += n;
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    private string LocalAuthority()
    {
        if (socket.LocalEndPoint is not IPEndPoint local)
        {
            return "localhost";
        }

        var address = local.Address.IsIPv4MappedToIPv6 ? local.Address.MapToIPv4() : local.Address;
        return new IPEndPoint(address, local.Port).ToString();
    }

    private static string Reason(int status) => status switch
    {
        100 => "Continue",
        200 => "OK",
        204 => "No Content",
        304 => "Not Modified",
        400 => "Bad Request",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        413 => "Content Too Large",
        414 => "URI Too Long",
        417 => "Expectation Failed",
        431 => "Request Header Fields Too Large",
        500 => "Internal Server Error",
        501 => "Not Implemented",
        503 => "Service Unavailable",
        505 => "HTTP Version Not Supported",
        _ => "Unknown",
    };
}
