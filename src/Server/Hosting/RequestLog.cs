/*
 * Wraps the rest of the request pipeline to time it, log its outcome and turn an escaped exception
 * into a 500 answer. It covers just the middleware added after it, so it belongs early in the
 * pipeline. A failed request gives two lines, the error and then the usual summary.
 */
using System.Diagnostics;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Dating.Server.Hosting;

/// <summary>Logs one line per request: method, path, status and time taken. Query strings are left out, since they may carry keys.</summary>
internal static class RequestLog
{
    public static void UseRequestLog(this WebApplication app)
    {
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Dating.Server.Requests");
        app.Use(async (context, next) =>
        {
            var start = Stopwatch.GetTimestamp();
            try
            {
                await next(context);
            }
            catch (Exception e) when (!context.RequestAborted.IsCancellationRequested)
            {
                // The filter above passes on exceptions of requests the client has aborted; those
                // are not logged as errors, though the finally block still writes their summary
                // line.
                logger.LogError(e, "{Method} {Path} failed", context.Request.Method, Printable(context.Request.Path.Value));
                // Once the headers are sent the status can no longer change, so the summary then
                // shows the status already sent.
                if (!context.Response.HasStarted)
                {
                    context.Response.Clear();
                    context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                }
            }
            finally
            {
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                logger.LogInformation(
                    "{Method} {Path} {Status} {Elapsed:0.0} ms",
                    Printable(context.Request.Method),
                    Printable(context.Request.Path.Value),
                    context.Response.StatusCode,
                    ms);
            }
        });
    }

    // Paths arrive percent-decoded; control characters would let a client forge log lines.
    private static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "/";
        }

        if (!text.Any(char.IsControl))
        {
            return text;
        }

        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            // A line feed (10) comes out as the four characters \x0a.
            builder.Append(char.IsControl(c) ? $"\\x{(int)c:x2}" : c);
        }

        return builder.ToString();
    }
}
