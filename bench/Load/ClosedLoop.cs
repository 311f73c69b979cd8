/*
 * Measures how many answers a second an HTTP server gives to a fixed number of connections, and
 * how long each answer takes. RunAsync opens every socket first, then sets one shared timetable
 * (warm-up, then measured window) in Stopwatch ticks and runs one ClientAsync per socket against
 * it. Each client alternates between sending the same request bytes and draining the answer with
 * ReadAnswerAsync, and keeps its own counts, so clients share no mutable state. RunAsync merges
 * the counts once all clients have ended.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Dating.Bench.Load;

/// <summary>
/// Closed-loop keep-alive clients: each connection sends one request, reads the whole answer (by its Content-Length)
/// and sends the next, so the rate measured is what the server sustains at that many clients.
/// </summary>
internal static class ClosedLoop
{
    public static async Task<LoadResult> RunAsync(Uri baseUrl, string path, int connections, TimeSpan warmUp, TimeSpan measured)
    {
        var request = Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {baseUrl.Authority}\r\n\r\n");
        var sockets = new List<Socket>();
        // Connected a few at a time, so the listen queue is never overrun while the clients come up.
        using var connecting = new SemaphoreSlim(64);
        await Task.WhenAll(Enumerable.Range(0, connections).Select(async _ =>
        {
            await connecting.WaitAsync();
            try
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                await socket.ConnectAsync(baseUrl.Host, baseUrl.Port);
                // The connect tasks can finish on several threads at once, and List is not
                // thread-safe.
                lock (sockets)
                {
                    sockets.Add(socket);
                }
            }
            finally
            {
                connecting.Release();
            }
        }));

        // The clock starts only after all connections are up, so connecting takes nothing from the
        // warm-up or the window.
        var start = Stopwatch.GetTimestamp();
        var measureFrom = start + (long)(warmUp.TotalSeconds * Stopwatch.Frequency);
        var end = measureFrom + (long)(measured.TotalSeconds * Stopwatch.Frequency);
        var clients = sockets.Select(s => Task.Run(() => ClientAsync(s, request, measureFrom, end))).ToList();
        var all = await Task.WhenAll(clients);
        foreach (var socket in sockets)
        {
            socket.Dispose();
        }

        var latencies = all.SelectMany(c => c.Latencies).ToArray();
        Array.Sort(latencies);
        // The rate counts only requests in latencies, those wholly inside the window, while
        // Answered also includes the warm-up.
        return new LoadResult(
            latencies.Length / measured.TotalSeconds,
            Percentile(latencies, 0.50),
            Percentile(latencies, 0.99),
            all.Sum(c => c.Failures),
            all.Sum(c => c.Answered));
    }

    /// <summary>
    /// Takes the element at length times share, in milliseconds: of 10 samples, 0.50 picks index 5,
    /// the sixth smallest. Min keeps the index in range, and no samples give NaN. The array must
    /// already be sorted.
    /// </summary>
    private static double Percentile(long[] sorted, double share) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * share))] * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Stops at its first failure, so a connection adds at most one to Failures and sends nothing
    /// afterwards.
    /// </summary>
    private static async Task<(List<long> Latencies, long Failures, long Answered)> ClientAsync(Socket socket, byte[] request, long measureFrom, long end)
    {
        var latencies = new List<long>(1024);
        long failures = 0;
        long answered = 0;
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var sent = Stopwatch.GetTimestamp();
                // The deadline is checked only before sending, so a request under way at the end
                // is still read to completion and counted as answered.
                if (sent >= end)
                {
                    break;
                }

                await socket.SendAsync(request, SocketFlags.None);
                var ok = await ReadAnswerAsync(socket, buffer);
                var done = Stopwatch.GetTimestamp();
                if (!ok)
                {
                    failures++;
                    break;
                }

                answered++;
                if (sent >= measureFrom && done <= end)
                {
                    latencies.Add(done - sent);
                }
            }
        }
        catch (SocketException)
        {
            failures++;
        }

        return (latencies, failures, answered);
    }

    // Reads one answer whole; false when it is not a 200 or the connection ends.
    private static async Task<bool> ReadAnswerAsync(Socket socket, byte[] buffer)
    {
        var filled = 0;
        int headEnd;
        // The head may arrive in pieces, so the search is repeated over all bytes so far after
        // each receive. The head has to fit in the buffer.
        while ((headEnd = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8)) < 0)
        {
            var n = await socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None);
            if (n == 0)
            {
                return false;
            }

            filled += n;
        }

        var head = Encoding.ASCII.GetString(buffer, 0, headEnd);
        var at = head.IndexOf("Content-Length:", StringComparison.OrdinalIgnoreCase);
        if (at < 0 || !head.StartsWith("HTTP/1.1 200", StringComparison.Ordinal))
        {
            return false;
        }

        var lineEnd = head.IndexOf('\r', at);
        // 15 is the length of "Content-Length:". The head excludes the closing blank line, so when
        // this header comes last there is no '\r' after it and the value runs to the end of the
        // head.
        var length = long.Parse(head.AsSpan(at + 15, (lineEnd < 0 ? head.Length : lineEnd) - at - 15).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        // Body bytes received along with the head are already paid for: with headEnd 196, filled
        // 1,000 and length 5,000, 800 body bytes are in and 4,200 are left.
        var left = length - (filled - headEnd - 4);
        while (left > 0)
        {
            // The body is only counted, so each receive overwrites the buffer. Draining it fully
            // leaves the connection at the start of the next answer.
            var n = await socket.ReceiveAsync(buffer, SocketFlags.None);
            if (n == 0)
            {
                return false;
            }

            left -= n;
        }

        return true;
    }
}
