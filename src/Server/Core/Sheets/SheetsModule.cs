using Dating.Server.Hosting;

namespace Dating.Server.Sheets;

/// <summary>
/// The spreadsheet service: GET "/sheets?book=ID" answers with every sheet of the book as a JSON array of
/// {"name": sheet name, "data": the sheet's JSON array}. Books come from <see cref="BookFolder"/>.
/// </summary>
public sealed class SheetsModule : IServerModule
{
    /// <summary>The setting ("--set sheets=DIR") that names the books folder.</summary>
    public const string FolderSetting = "sheets";

    /// <inheritdoc/>
    public void Map(RequestRouter router, ServerOptions options, ServerLog log)
    {
        var folder = new BookFolder(BooksDirectory(options));
        router.MapGet("/sheets", (request, response) => ServeAsync(request, response, folder, log));
    }

    /// <summary>The setting when given, else "books" in the data folder when it exists, else the shipped sample books.</summary>
    public static string BooksDirectory(ServerOptions options)
    {
        if (options.Settings.TryGetValue(FolderSetting, out var dir) && dir.Length > 0)
        {
            return Path.GetFullPath(dir);
        }
        var inData = Path.Combine(options.DataDirectory, "books");
        return Directory.Exists(inData) ? inData : BookFolder.SampleDirectory;
    }

    private static async ValueTask ServeAsync(ServerRequest request, ServerResponse response, BookFolder folder, ServerLog log)
    {
        var id = request.QueryValues("book");
        if (id.Count != 1 || string.IsNullOrEmpty(id[0]))
        {
            response.Text(400, "Ask for one book: /sheets?book=ID");
            return;
        }
        var (body, problem) = await folder.ReadAsync(id[0], request.Aborted);
        if (body == null)
        {
            log.Warning($"The book {id[0]} cannot be served: {problem}");
            response.Text(problem == BookFolder.NoSuchBook ? 404 : 500, problem);
            return;
        }
        response.SetBytes(body, "application/json; charset=utf-8");
        response.SetHeader("Cache-Control", "no-cache");
    }
}
