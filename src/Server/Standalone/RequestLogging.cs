using System.Diagnostics;
using Dating.Server.Hosting;
using Microsoft.AspNetCore.Http;

namespace Dating.Server.Standalone;

/// <summary>The one line per request of the light host, on Kestrel: method, path, status, time taken; never the query.</summary>
internal static class RequestLogging
{
    public static Func<HttpContext, RequestDelegate, Task> Middleware(ServerLog log) => async (context, next) =>
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            log.Info(RequestLog.Line(context.Request.Method, context.Request.Path.Value ?? "/", context.Response.StatusCode, Stopwatch.GetElapsedTime(started)));
        }
    };
}
