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
    public void Map(WebApplication app, ServerOptions options)
    {
        var folder = new BookFolder(BooksDirectory(options));
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Dating.Server.Sheets");
        app.MapGet("/sheets", (HttpContext context) => ServeAsync(context, folder, logger));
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

    private static async Task ServeAsync(HttpContext context, BookFolder folder, ILogger logger)
    {
        var id = context.Request.Query["book"];
        if (id.Count != 1 || string.IsNullOrEmpty(id[0]))
        {
            await PlainAsync(context, StatusCodes.Status400BadRequest, "Ask for one book: /sheets?book=ID");
            return;
        }
        var (body, problem) = await folder.ReadAsync(id[0]!, context.RequestAborted);
        if (body == null)
        {
            logger.LogWarning("The book {Book} cannot be served: {Problem}", id[0], problem);
            await PlainAsync(context, problem == BookFolder.NoSuchBook ? StatusCodes.Status404NotFound : StatusCodes.Status500InternalServerError, problem);
            return;
        }
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.Headers.CacheControl = "no-cache";
        await context.Response.Body.WriteAsync(body, context.RequestAborted);
    }

    private static async Task PlainAsync(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(text, context.RequestAborted);
    }
}
