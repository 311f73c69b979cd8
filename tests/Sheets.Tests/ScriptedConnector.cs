/*
 * Lets a test play the remote side by hand: GetAllSheets only notes the SpreadsheetId current at
 * that moment, and nothing comes back until the test raises an event through Answer or Fail.
 */
namespace Dating.Sheets.Tests;

/// <summary>A connector that records its requests and reports only when the test says so.</summary>
internal sealed class ScriptedConnector : ISheetsConnector
{
    public List<string> Requests { get; } = [];

    public string SpreadsheetId { get; set; } = "unset";

    /// <summary>
    /// An event without subscribers is null, which counts as 0.
    /// </summary>
    public int ProcessedListeners => ProcessedResponse?.GetInvocationList().Length ?? 0;

    public int RawListeners => RawResponse?.GetInvocationList().Length ?? 0;

    public event Action<SheetsQuery, List<string>, List<string>>? ProcessedResponse;

    public event Action<string>? RawResponse;

    public void GetAllSheets() => Requests.Add(SpreadsheetId);

    public void Answer(List<string> names, List<string> data, SheetsQuery query = SheetsQuery.AllSheets) =>
        ProcessedResponse?.Invoke(query, names, data);

    /// <summary>
    /// Answer("A") sends the data text [{"id":"A"}] under the name A.
    /// </summary>
    public void Answer(params string[] sheets) =>
        Answer([.. sheets], [.. sheets.Select(s => "[{\"id\":\"" + s + "\"}]")]);

    public void Fail(string raw = "connection refused") => RawResponse?.Invoke(raw);
}
