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

        if (response.Validators is { } validators && (response.FileBody != null || AsksForPartOrPrecondition(context.Request.Headers)))
        {
            // Ranges, If-Range and the preconditions are answered by the framework; it closes the file when done.
            var tag = EntityTagHeaderValue.Parse(validators.Tag);
            var result = response.FileBody is { } file
                ? TypedResults.Stream(file, response.ContentType, lastModified: validators.Modified, entityTag: tag, enableRangeProcessing: true)
                : (IResult)TypedResults.Bytes(response.Bytes, response.ContentType, lastModified: validators.Modified, entityTag: tag, enableRangeProcessing: true);
            await result.ExecuteAsync(context);
            return;
        }

        if (response.Validators != null)
        {
            // A whole file from memory: its validators are already among the headers; ranges are offered as the framework would.
            answer.Headers.AcceptRanges = "bytes";
        }

        var bytes = response.Bytes;
        answer.ContentType = response.ContentType;
        answer.ContentLength = bytes.Length;
        if (!HttpMethods.IsHead(context.Request.Method) && bytes.Length > 0)
        {
            // With the head written first, a body asked for at once is one buffer rather than a chain of small blocks:
            // one copy, one vector to send.
            await answer.StartAsync(context.RequestAborted);
            var body = answer.BodyWriter;
            bytes.Span.CopyTo(body.GetSpan(bytes.Length));
            body.Advance(bytes.Length);
            await body.FlushAsync(context.RequestAborted);
        }
    }

    private static bool AsksForPartOrPrecondition(IHeaderDictionary headers) =>
        headers.Range.Count > 0 || headers.IfRange.Count > 0 || headers.IfMatch.Count > 0 || headers.IfUnmodifiedSince.Count > 0;
}
