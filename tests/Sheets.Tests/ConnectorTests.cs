/*
 * Checks SheetsConnector against real connections: a DatingServer started on temporary folders, or
 * a port where nothing listens. Requests go out over HTTP and their reports arrive while the test
 * host runs frames, so each test asks first and then runs the host until the results are in. Some
 * tests go through VexaroCloud, which stores the books and falls back to the shipped text, while
 * one listens to the connector's events directly. The export command is run against the same
 * service.
 */
using System.Net;
using System.Net.Sockets;
using Dating.Server;
using Dating.Server.Sheets;
using Xunit;

namespace Dating.Sheets.Tests;

public class ConnectorTests : SheetsFixture
{
    /// <summary>
    /// A null address means that the service setting is refused: another scheme than http or https,
    /// a query of its own, or no URL at all. A trailing slash is not doubled. The id is escaped
    /// whole, so the slashes, "?", "&amp;" and "#" in "a b/../c?d&amp;e#f" stay inside the one
    /// query value.
    /// </summary>
    [Theory]
    [InlineData("http://h:1", "demo-book", "http://h:1/sheets?book=demo-book")]
    [InlineData("http://h:1/api/", "a b/../c?d&e#f", "http://h:1/api/sheets?book=a%20b%2F..%2Fc%3Fd%26e%23f")]
    [InlineData("https://h", "Книга", "https://h/sheets?book=%D0%9A%D0%BD%D0%B8%D0%B3%D0%B0")]
    [InlineData("ftp://h", "x", null)]
    [InlineData("http://h/?a=1", "x", null)]
    [InlineData("not a url", "x", null)]
    public void TheIdTravelsAsAnEscapedQueryValue(string service, string id, string? url)
    {
        Assert.Equal(url, SheetsConnector.RequestUrl(service, id));
    }

    [Fact]
    public async Task BooksOfTheSampleServiceAreFetchedAndRead()
    {
        await using var server = await StartServer();
        Use(server.BaseUrl);
        var results = new List<(string, bool)>();
        VexaroCloud.Init();
        VexaroCloud.FetchBook("demo-book", (id, ok) => results.Add((id, ok)));
        // This id tries to reach the same book by a path through the parent folder; the service
        // must not deliver it, and the shipped text has no book of that id either.
        VexaroCloud.FetchBook("../sheets-sample/demo-book", (id, ok) => results.Add((id, ok)));
        Host.RunUntil(() => results.Count == 2, "both books");

        Assert.Equal([("demo-book", true), ("../sheets-sample/demo-book", false)], results);
        var levels = VexaroCloud.ReadSheet<SheetReaderTests.Level>("demo-book", "Levels")!;
        Assert.Equal(["forest", "desert", "glacier"], levels.Select(l => l.name));
        Assert.Equal(2.25f, levels[1].speed);
        var texts = VexaroCloud.ReadSheetTable("demo-book", "Texts", "")!;
        Assert.Equal("Привет!", texts.GetCell("greeting", "ru"));
        // The cell keeps the backslashes of the JSON escapes: the value read is She said \"hi\"
        // with both backslashes in it.
        Assert.Equal("She said \\\"hi\\\"", texts.GetCell("quote", "en"));
        Assert.Contains("<color=red>Ошибка получения данных из облака о книге (../sheets-sample/demo-book)</color>", Errors);
    }

    [Fact]
    public void ARefusedConnectionTakesTheRawPathToTheShippedText()
    {
        // Binding to port 0 and closing again yields a port number on which nothing listens, so
        // the connection is refused at once instead of running into a time-out.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        using var host = new Platform.Testing.TestHost();
        Use($"http://127.0.0.1:{port}");
        var raw = new List<string>();
        // The handler is added after Use has set the new connector; added earlier, it would listen
        // to the instance that was replaced.
        SheetsConnector.Instance.RawResponse += raw.Add;
        var results = new List<bool>();
        VexaroCloud.Init();
        VexaroCloud.FetchBook("demo-book", (_, ok) => results.Add(ok));
        host.RunUntil(() => results.Count == 1, "the fallback to the shipped text");

        Assert.Equal([true], results);
        Assert.StartsWith("The spreadsheet service cannot be reached", Assert.Single(raw), StringComparison.Ordinal);
        Assert.True(VexaroCloud.HasSheet("demo-book", "Texts"));
    }

    [Fact]
    public async Task EachRequestIsReportedOnceOnTheUserInterfaceThread()
    {
        var books = Directory.CreateTempSubdirectory("dating-books-").FullName;
        Directory.CreateDirectory(Path.Combine(books, "good"));
        // The file has a byte order mark, CRLF line ends and loose spacing. The report below shows
        // the compact JSON that is delivered: white space between tokens goes, while the space and
        // the escapes inside the string stay as written.
        File.WriteAllText(Path.Combine(books, "good", "b.json"), "\uFEFF[\r\n  { \"k\" : \"a b\\u0041\\n\" ,\r\n    \"v\": [ 1, 2 ] }\r\n]\r\n");
        File.WriteAllText(Path.Combine(books, "good", "a.json"), "[]");
        Directory.CreateDirectory(Path.Combine(books, "broken"));
        File.WriteAllText(Path.Combine(books, "broken", "s.json"), "[{\"k\":");
        try
        {
            await using var server = await StartServer(books);
            var connector = new SheetsConnector { ServiceUrl = server.BaseUrl };
            var reports = new List<string>();
            // Taken after the await, since the test may resume on another thread than it began on;
            // from here on this thread runs the frames and must be the one that gets the reports.
            var uiThread = Environment.CurrentManagedThreadId;
            connector.ProcessedResponse += (q, names, data) =>
            {
                Assert.Equal(uiThread, Environment.CurrentManagedThreadId);
                reports.Add($"{q}:{string.Join("|", names)}:{string.Join("|", data)}");
            };
            connector.RawResponse += raw =>
            {
                Assert.Equal(uiThread, Environment.CurrentManagedThreadId);
                reports.Add("raw:" + raw);
            };
            // The id is changed right after each call while earlier requests are still under way,
            // so the connector must take it at the time of the call. The three ids give a good
            // book, a sheet that is not JSON and an empty id.
            foreach (var id in new[] { "good", "broken", "" })
            {
                connector.SpreadsheetId = id;
                connector.GetAllSheets();
            }
            Assert.Empty(reports);
            Host.RunUntil(() => reports.Count == 3, "three reports");
            // Further frames give a second report of any request the chance to show up. The order
            // of the three reports is left open, hence the Contains checks.
            Host.Step(5);

            Assert.Equal(3, reports.Count);
            Assert.Contains("AllSheets:a|b:[]|[{\"k\":\"a b\\u0041\\n\",\"v\":[1,2]}]", reports);
            Assert.Contains(reports, r => r.StartsWith("raw:The spreadsheet service answered 500: the sheet s.json is not JSON", StringComparison.Ordinal));
            Assert.Contains("raw:The spreadsheet service answered 400: Ask for one book: /sheets?book=ID", reports);
        }
        finally
        {
            Directory.Delete(books, recursive: true);
        }
    }

    [Fact]
    public async Task TheExportCommandWritesTheShippedSampleFromTheSampleService()
    {
        await using var server = await StartServer();
        // One runtime runs at a time, so the fixture's host ends before the command is run.
        Host.Dispose();
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, ExportCommand.Run(["--server", server.BaseUrl, "demo-book"], output, errors));
        Assert.Equal(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, VexaroCloudHelper.FileName)), output.ToString());

        // Drops the book held from the first run, so that the second starts from an empty store.
        VexaroCloud.Reset();
        output = new StringWriter();
        // One missing book fails the whole export: the code is 1 and nothing is written, not even
        // demo-book. A call without arguments gives 2.
        Assert.Equal(1, ExportCommand.Run(["--server", server.BaseUrl, "demo-book", "no-such-book"], output, errors));
        Assert.Equal("", output.ToString());
        Assert.Contains("not exported: the service did not deliver no-such-book", errors.ToString(), StringComparison.Ordinal);
        Assert.Equal(2, ExportCommand.Run([], output, errors));
    }

    /// <summary>
    /// Call this before VexaroCloud.Init, which attaches its listeners to the connector in place at
    /// that moment.
    /// </summary>
    private static void Use(string serviceUrl) => SheetsConnector.Instance = new SheetsConnector { ServiceUrl = serviceUrl };

    /// <summary>
    /// Without a folder the setting stays unset and the server offers its sample books. The caller
    /// owns the server and must dispose of it.
    /// </summary>
    private static async Task<DatingServer> StartServer(string? books = null)
    {
        var data = Directory.CreateTempSubdirectory("dating-server-").FullName;
        var options = new ServerOptions { DataDirectory = data, Log = _ => { } };
        if (books != null)
        {
            options.Settings[SheetsModule.FolderSetting] = books;
        }
        return await DatingServer.StartAsync(options);
    }
}
