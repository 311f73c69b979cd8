/*
 * Turns a list of book ids into one cache text, all or nothing. Run checks the command line first,
 * then has Fetch queue the books in VexaroCloud and drive a temporary Runtime until each callback
 * has come. The books gather in VexaroCloud's static store, which Fetch checks and turns into text
 * only after the last callback. A null text carries its reason in the out parameter, and Run
 * writes to the output only when there is a text.
 */
using System.Text;
using Dating.Platform;

namespace Dating.Sheets;

/// <summary>
/// "export [--server URL] BOOK...": fetches the books from the spreadsheet service and writes their cache text to
/// standard output, the debug log to standard error. Nothing is written unless every book arrived and fits the format.
/// </summary>
internal static class ExportCommand
{
    public const string Usage = "usage: Dating.Sheets export [--server URL] [--timeout SECONDS] BOOK... > spreadsheets.txt";

    /// <summary>
    /// Returns 0 when the text was written, 1 when a book was missing or did not fit the format,
    /// and 2 for a bad command line, which is found before any fetch starts.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var books = new List<string>();
        var server = SheetsConnector.DefaultServiceUrl;
        var timeout = TimeSpan.FromSeconds(30);
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--server" when i + 1 < args.Count:
                    server = args[++i];
                    break;
                // The guards send a missing or unusable value on to the "--" case: "--timeout 2.5"
                // gives 2.5 seconds under any culture, while "--timeout 0" ends with exit code 2.
                case "--timeout" when i + 1 < args.Count && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds > 0:
                    timeout = TimeSpan.FromSeconds(seconds);
                    i++;
                    break;
                case var a when a.StartsWith("--", StringComparison.Ordinal):
                    errors.WriteLine($"unknown or incomplete option {a}");
                    errors.WriteLine(Usage);
                    return 2;
                default:
                    // Callbacks are kept per id and run together, so a repeated id could bring the
                    // pending count to zero while its second fetch is still queued.
                    if (!books.Contains(args[i]))
                    {
                        books.Add(args[i]);
                    }
                    break;
            }
        }
        if (books.Count == 0)
        {
            errors.WriteLine(Usage);
            return 2;
        }
        if (SheetsConnector.RequestUrl(server, "") == null)
        {
            errors.WriteLine($"--server: {server} is not an http address");
            return 2;
        }

        var text = Fetch(books, server, timeout, errors, out var failed);
        if (text == null)
        {
            errors.WriteLine($"not exported: {failed}");
            return 1;
        }
        output.Write(text);
        output.Flush();
        return 0;
    }

    private static string? Fetch(List<string> books, string server, TimeSpan timeout, TextWriter errors, out string failed)
    {
        // No shipped copy is read here: a book the service cannot deliver fails the export instead of being
        // copied from an old cache text.
        var noAssets = Path.Combine(Path.GetTempPath(), "dating-sheets-export-" + Guid.NewGuid().ToString("N"));
        var services = new RuntimeServices(new SystemClock(), new DebugLog(errors, null))
        {
            Directories = new AppDirectories(noAssets, noAssets),
        };
        using var runtime = new Runtime(services);
        // Must precede Init, which takes the current Instance and adds its handlers to that
        // object.
        SheetsConnector.Instance = new SheetsConnector { ServiceUrl = server, Timeout = timeout };
        VexaroCloud.Init();
        var missing = new List<string>();
        var pending = books.Count;
        foreach (var book in books)
        {
            VexaroCloud.FetchBook(book, (id, ok) =>
            {
                pending--;
                if (!ok)
                {
                    missing.Add(id);
                }
            });
        }
        while (pending > 0)
        {
            runtime.Services.Background.WaitForProgress(TimeSpan.FromMilliseconds(100));
            runtime.Step();
        }
        // Clears the handlers and the queue but leaves AllData, which the checks and GetRawString
        // below still read.
        VexaroCloud.Uninit();
        if (missing.Count > 0)
        {
            failed = "the service did not deliver " + string.Join(", ", missing);
            return null;
        }
        var problems = new StringBuilder();
        foreach (var (id, book) in VexaroCloud.AllData)
        {
            var problem = VexaroCloud.FormatProblem(id, book);
            if (problem != null)
            {
                problems.Append(problems.Length > 0 ? "; " : "").Append(problem);
            }
        }
        failed = problems.ToString();
        return problems.Length > 0 ? null : VexaroCloud.GetRawString();
    }
}
