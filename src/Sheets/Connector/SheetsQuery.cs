namespace Dating.Sheets;

/// <summary>The kind of request a processed response of the spreadsheet connector answers.</summary>
public enum SheetsQuery
{
    /// <summary>Every sheet of one spreadsheet: sheet names and the sheets as JSON texts, paired by position.</summary>
    AllSheets,

    /// <summary>Any other kind of request; the book cache makes none of these.</summary>
    Other,
}
