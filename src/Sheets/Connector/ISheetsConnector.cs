namespace Dating.Sheets;

/// <summary>
/// The spreadsheet web-service connector as the book cache uses it. Each request ends in exactly one report, by
/// one of the two events, raised on the user-interface thread.
/// </summary>
public interface ISheetsConnector
{
    /// <summary>Names the spreadsheet that the next request reads.</summary>
    string SpreadsheetId { get; set; }

    /// <summary>Starts a request for every sheet of the spreadsheet named now, and returns at once.</summary>
    void GetAllSheets();

    /// <summary>A processed response: the query kind, the sheet names and the sheets' JSON texts (new lists, handed over).</summary>
    event Action<SheetsQuery, List<string>, List<string>>? ProcessedResponse;

    /// <summary>Every other outcome (no connection, time-out, an error of the service), with a text that says what came.</summary>
    event Action<string>? RawResponse;
}
