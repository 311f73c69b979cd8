using Dating.Server.Hosting;

namespace Dating.Server.People;

/// <summary>
/// The people lists ("/people/female", "/people/male"), their photos ("/photos/NAME") and "/health", which says
/// whether the data folder can be served.
/// </summary>
public sealed class PeopleModule : IServerModule
{
    /// <inheritdoc/>
    public void Map(RequestRouter router, ServerOptions options, ServerLog log)
    {
        var folder = new PeopleFolder(options.DataDirectory);
        var answers = new ListAnswers();
        var photos = new FileBytesCache();
        foreach (var list in PeopleFolder.ListNames)
        {
            router.MapGet("/people/" + list, (request, response) => ServeListAsync(request, response, folder, answers, list, log));
        }

        router.MapGet("/" + PhotoFiles.FolderName + "/{name}", (request, response) =>
        {
            var path = PhotoFiles.Resolve(folder.PhotoDirectory, request.Route("name"), out var contentType);
            if (path == null || !response.TryFile(request, path, contentType, photos))
            {
                response.Status = 404;
            }

            return ValueTask.CompletedTask;
        });

        // For a load balancer or supervisor: cheap enough to be asked every second, and no list is parsed for it.
        router.MapGet("/health", (_, response) =>
        {
            var missing = PeopleFolder.ListNames.Select(folder.ListPath).FirstOrDefault(p => !File.Exists(p));
            response.Text(missing == null ? 200 : 503, missing == null ? "ok" : $"missing: {Path.GetFileName(missing)}");
            response.SetHeader("Cache-Control", "no-store");
            return ValueTask.CompletedTask;
        });
    }

    private static async ValueTask ServeListAsync(ServerRequest request, ServerResponse response, PeopleFolder folder, ListAnswers answers, string list, ServerLog log)
    {
        response.ContentType = "application/json; charset=utf-8";
        response.SetHeader("Cache-Control", "no-cache");
        var stamp = ListAnswers.Stamp(folder.ListPath(list));
        if (stamp is { } unchanged && answers.Find(list, request.BaseUrl, unchanged) is { } kept)
        {
            response.SetBytes(kept);
            return;
        }

        var (people, problem) = await folder.ReadAsync(list, request.Aborted);
        if (people == null)
        {
            log.Error($"The {list} list cannot be served: {problem}");
            response.Reset(500);
            return;
        }

        // URLs are made on the host's own address (the light host) or its configured public one (standalone).
        var body = new System.Buffers.ArrayBufferWriter<byte>();
        PeopleListWriter.Write(body, people, $"{request.BaseUrl}/{PhotoFiles.FolderName}/");
        var bytes = body.WrittenSpan.ToArray();
        if (stamp is { } read)
        {
            answers.Keep(list, request.BaseUrl, read, bytes);
        }

        response.SetBytes(bytes);
    }
}
