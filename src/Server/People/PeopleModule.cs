/*
 * Registers one GET route per people list and one for photos, all sharing a PeopleFolder that
 * holds only the folder's path. A list request reads its file anew and is written out by
 * PeopleListWriter, while a photo request is resolved to a path and sent as a file.
 */
using Dating.Server.Hosting;

namespace Dating.Server.People;

/// <summary>The people lists ("/people/female", "/people/male") and their photos ("/photos/NAME").</summary>
public sealed class PeopleModule : IServerModule
{
    /// <inheritdoc/>
    public void Map(RequestRouter router, ServerOptions options, ServerLog log)
    {
        var folder = new PeopleFolder(options.DataDirectory);
        foreach (var list in PeopleFolder.ListNames)
        {
            router.MapGet("/people/" + list, (request, response) => ServeListAsync(request, response, folder, list, log));
        }

        router.MapGet("/" + PhotoFiles.FolderName + "/{name}", (request, response) =>
        {
            var path = PhotoFiles.Resolve(folder.PhotoDirectory, request.Route("name"), out var contentType);
            // A name that does not resolve, a missing file and a file TryFile turns down look the
            // same to the client.
            if (path == null || !File.Exists(path) || !response.TryFile(request, path, contentType))
            {
                response.Status = 404;
            }

            return ValueTask.CompletedTask;
        });
    }

    private static async ValueTask ServeListAsync(ServerRequest request, ServerResponse response, PeopleFolder folder, string list, ServerLog log)
    {
        // The reason for a failure goes to the log only; the client just gets the 500.
        var (people, problem) = await folder.ReadAsync(list, request.Aborted);
        if (people == null)
        {
            log.Error($"The {list} list cannot be served: {problem}");
            response.Status = 500;
            return;
        }

        // URLs follow the address the client used, so the lists work on any port and behind any host name.
        response.ContentType = "application/json; charset=utf-8";
        // A client may store the list but must ask again before using it, so an edited file shows
        // at the next request.
        response.SetHeader("Cache-Control", "no-cache");
        PeopleListWriter.Write(response.Body, people, $"{request.BaseUrl}/{PhotoFiles.FolderName}/");
    }
}
