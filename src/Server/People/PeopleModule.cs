namespace Dating.Server.People;

/// <summary>The people lists ("/people/female", "/people/male") and their photos ("/photos/NAME").</summary>
public sealed class PeopleModule : IServerModule
{
    /// <inheritdoc/>
    public void Map(WebApplication app, ServerOptions options)
    {
        var folder = new PeopleFolder(options.DataDirectory);
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Dating.Server.People");
        foreach (var list in PeopleFolder.ListNames)
        {
            app.MapGet("/people/" + list, (HttpContext context) => ServeListAsync(context, folder, list, logger));
        }

        app.MapGet("/" + PhotoFiles.FolderName + "/{name}", (string name) =>
        {
            var path = PhotoFiles.Resolve(folder.PhotoDirectory, name, out var contentType);
            return path != null && File.Exists(path)
                ? Results.File(path, contentType, lastModified: File.GetLastWriteTimeUtc(path))
                : Results.NotFound();
        });
    }

    private static async Task ServeListAsync(HttpContext context, PeopleFolder folder, string list, ILogger logger)
    {
        var (people, problem) = await folder.ReadAsync(list, context.RequestAborted);
        if (people == null)
        {
            logger.LogError("The {List} list cannot be served: {Problem}", list, problem);
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }

        // URLs follow the address the client used, so the lists work on any port and behind any host name.
        var request = context.Request;
        var photoBase = $"{request.Scheme}://{request.Host}{request.PathBase}/{PhotoFiles.FolderName}/";
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.Headers.CacheControl = "no-cache";
        await PeopleListWriter.WriteAsync(context.Response.Body, people, photoBase, context.RequestAborted);
    }
}
