using System.Text.Json;
using Dating.Platform;

namespace Dating.Sheets;

/// <summary>
/// The connector to the spreadsheet web service over HTTP. A request of all sheets is a GET of
/// "{ServiceUrl}/sheets?book={id}" (the id escaped as a query value); the service answers with a JSON array of
/// {"name": text, "data": sheet} objects. The answer is read off the user-interface thread and reported through
/// <see cref="Runtime.Post"/>.
/// </summary>
public sealed class SheetsConnector : ISheetsConnector
{
    /// <summary>The address the connector uses until told otherwise: the standalone server's default.</summary>
    public const string DefaultServiceUrl = "http://127.0.0.1:5000";

    /// <summary>The most a response body may hold.</summary>
    public const long MaxResponseBytes = 256L * 1024 * 1024;


    private static ISheetsConnector? instance;

    /// <summary>The shared instance, created on first use.</summary>
    public static ISheetsConnector Instance
    {
        get => instance ??= new SheetsConnector();
        internal set => instance = value;
    }

    /// <summary>The service's base address (http or https).</summary>
    public string ServiceUrl { get; set; } = DefaultServiceUrl;

    /// <summary>How long one request may take before it is reported as failed.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <inheritdoc />
    public string SpreadsheetId { get; set; } = "";

    /// <inheritdoc />
    public event Action<SheetsQuery, List<string>, List<string>>? ProcessedResponse;

    /// <inheritdoc />
    public event Action<string>? RawResponse;

    /// <summary>The request URL for a spreadsheet, or null when the service address is not an http(s) URL.</summary>
    public static string? RequestUrl(string serviceUrl, string spreadsheetId)
    {
        if (!WebAddress.TryParse(serviceUrl, out var uri) || uri.Query.Length > 0)
        {
            return null;
        }
        return serviceUrl.TrimEnd('/') + "/sheets?book=" + Uri.EscapeDataString(spreadsheetId);
    }

    /// <inheritdoc />
    /// <exception cref="InvalidOperationException">No runtime is running to report to.</exception>
    public void GetAllSheets()
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("The spreadsheet connector reports to a running runtime; none is running.");
        var url = RequestUrl(ServiceUrl, SpreadsheetId);
        var work = runtime.Services.Background.Begin();
        _ = RunAsync(runtime, url, Timeout, work);
    }

    private async Task RunAsync(Runtime runtime, string? url, TimeSpan timeout, IDisposable work)
    {
        Action report;
        try
        {
            report = url == null
                ? Raw($"The spreadsheet service address '{ServiceUrl}' is not an http URL.")
                : await FetchAsync(url, timeout).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request is still reported, and only once.
            report = Raw($"The spreadsheet request failed: {e.Message}");
        }
        runtime.Post(report);
        work.Dispose();
    }

    private async Task<Action> FetchAsync(string url, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        string body;
        int status;
        try
        {
            // The service's redirects may lead to this machine or a local network only when the service is there.
            var client = await SharedHttp.ClientForAsync(new Uri(url), cancel.Token).ConfigureAwait(false);
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            // A body over the limit fails the load with an HttpRequestException, reported as unreachable.
            await response.Content.LoadIntoBufferAsync(MaxResponseBytes, cancel.Token).ConfigureAwait(false);
            body = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return Raw($"The spreadsheet service did not answer within {timeout.TotalSeconds:0.#} s.");
        }
        catch (HttpRequestException e)
        {
            return Raw($"The spreadsheet service cannot be reached: {e.Message}");
        }
        if (status != 200)
        {
            return Raw($"The spreadsheet service answered {status}: {body}");
        }
        return TryReadSheets(body, out var names, out var data)
            ? () => ProcessedResponse?.Invoke(SheetsQuery.AllSheets, names, data)
            : Raw(body);
    }

    /// <summary>Reads the service's answer into the sheet names and the sheets' JSON texts; false when it is not such an answer.</summary>
    internal static bool TryReadSheets(string body, out List<string> names, out List<string> data)
    {
        names = [];
        data = [];
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                return false;
            }
            foreach (var sheet in doc.RootElement.EnumerateArray())
            {
                if (sheet.ValueKind != JsonValueKind.Object
                    || !sheet.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
                    || !sheet.TryGetProperty("data", out var rows))
                {
                    return false;
                }
                names.Add(name.GetString()!);
                data.Add(rows.GetRawText());
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private Action Raw(string text) => () => RawResponse?.Invoke(text);
}
