using Dating.Server.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace Dating.Server.Standalone;

/// <summary>
/// Runs the modules' routes on Kestrel: the request becomes the same <see cref="ServerRequest"/> the light host makes
/// (same path rules), the same router picks the handler, and its <see cref="ServerResponse"/> is written back, files
/// through the framework so that ranges and validators are answered by it.
/// </summary>
internal static class KestrelAdapter
{
    public static async Task ServeAsync(HttpContext context, RequestRouter router, ServerLog log, Func<string> linkBase)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget;
        var target = raw != null && raw.StartsWith('/') ? raw : context.Request.Path.Value + context.Request.QueryString.Value;
        var headers = context.Request.Headers;
        var request = target.StartsWith('/')
            ? ServerRequest.Create(context.Request.Method, target, linkBase(), name => headers.TryGetValue(name, out var v) && v.Count > 0 ? v[0] : null, context.RequestAborted)
            : null;
        if (request == null)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        var handler = router.Find(request, out var status);
        if (handler == null)
        {
            context.Response.StatusCode = status;
            if (status == StatusCodes.Status405MethodNotAllowed)
            {
                context.Response.Headers.Allow = "GET, HEAD";
            }

            return;
        }

        using var response = new ServerResponse();
        try
        {
            await handler(request, response);
        }
        catch (Exception e) when (!context.RequestAborted.IsCancellationRequested)
        {
            log.Error($"{RequestLog.Printable(request.Method)} {RequestLog.Printable(request.Path)} failed", e);
            response.Reset(StatusCodes.Status500InternalServerError);
        }

        await WriteAsync(context, response);
    }

    private static async Task WriteAsync(HttpContext context, ServerResponse response)
    {
        var answer = context.Response;
        answer.StatusCode = response.Status;
        foreach (var (name, value) in response.Headers)
        {
            answer.Headers[name] = value;
        }

        if (response.Status is StatusCodes.Status304NotModified or StatusCodes.Status204NoContent)
        {
            return;
        }

        if (response.FileBody is { } file)
        {
            // Ranges, If-Range and the validators are answered by the framework; it closes the file when done.
            var result = TypedResults.Stream(file, response.ContentType, lastModified: response.FileModified, entityTag: EntityTagHeaderValue.Parse(response.FileTag), enableRangeProcessing: true);
            await result.ExecuteAsync(context);
            return;
        }

        var bytes = response.Bytes;
        if (response.FileTag != null)
        {
            // A small file answered from memory: the framework still answers ranges and validators for it.
            var kept = TypedResults.Bytes(bytes, response.ContentType, lastModified: response.FileModified, entityTag: EntityTagHeaderValue.Parse(response.FileTag), enableRangeProcessing: true);
            await kept.ExecuteAsync(context);
            return;
        }

        answer.ContentType = response.ContentType;
        answer.ContentLength = bytes.Length;
        if (!HttpMethods.IsHead(context.Request.Method))
        {
            await answer.Body.WriteAsync(bytes, context.RequestAborted);
        }
    }
}
