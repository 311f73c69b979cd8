using System.Text;
using Dating.Platform;

namespace Dating.Sheets;

/// <summary>
/// The spreadsheet book cache: the book store, its cache text, the fetch queue over the spreadsheet connector and
/// the sheet readers. All static; everything runs on the user-interface thread.
/// </summary>
public static partial class VexaroCloud
{
    /// <summary>Ends every book record of the cache text.</summary>
    internal const string BOOK_SEPOR = "\n_BOOK_SEPOR_\n";

    /// <summary>Stands between a book's id and its sheet names.</summary>
    internal const string SHEET_SEPOR = "\n_SHEET_SEPOR_\n";

    /// <summary>Stands between a book's sheet names and its sheet texts.</summary>
    internal const string DATA_SEPOR = "\n_DATA_SEPOR_\n";

    /// <summary>Ends every sheet name and every sheet text.</summary>
    internal const string ITEM_END = " ///\n";

    /// <summary>The books by id, in the order their ids were first stored. Never replaced, never shrinks.</summary>
    internal static readonly OrderedDictionary<string, BookData> AllData = new(StringComparer.Ordinal);

    private static DebugLog? Log => Runtime.Current?.Log;

    /// <summary>Writes nothing: the shipped cache text is made by the export command, not by the app.</summary>
    public static void WriteAllToFile()
    {
    }

    /// <summary>The cache text of the whole store.</summary>
    internal static string GetRawString()
    {
        if (AllData.Count == 0)
        {
            return "";
        }
        var text = new StringBuilder();
        foreach (var (id, book) in AllData)
        {
            text.Append(id).Append(SHEET_SEPOR);
            foreach (var name in book.sheetNames ?? [])
            {
                text.Append(name).Append(ITEM_END);
            }
            text.Append(DATA_SEPOR);
            foreach (var data in book.rawData ?? [])
            {
                text.Append(data).Append(ITEM_END);
            }
            text.Append(BOOK_SEPOR);
        }
        return text.ToString();
    }

    /// <summary>
    /// Finds the first record of the book in a cache text and stores it. False (and the store unchanged) when the
    /// text is empty, holds no record of the id, or the record is damaged. Never throws.
    /// </summary>
    public static bool ParseFromString(string bookId, string rawData)
    {
        if (string.IsNullOrEmpty(rawData))
        {
            return false;
        }
        var text = rawData.AsSpan();
        var pos = 0;
        while (NextPart(text, ref pos, BOOK_SEPOR, out var piece))
        {
            var record = text[piece];
            var at = 0;
            if (!NextPart(record, ref at, SHEET_SEPOR, out var id) || !record[id].SequenceEqual(bookId))
            {
                continue;
            }
            var sections = NextPart(record, ref at, SHEET_SEPOR, out var rest) ? record[rest] : [];
            if (!TryReadSections(sections, out var book))
            {
                Log?.Error("<color=red>Книга (" + LogText.Outside(bookId) + ") в локальном файле повреждена</color>");
                return false;
            }
            AllData[bookId] = book;
            Log?.Info("<color=blue><b>Книга (" + LogText.Outside(bookId) + ") прочитана из локального файла</b></color>");
            return true;
        }
        Log?.Error("<color=red>Книга (" + LogText.Outside(bookId) + ") не найдена в локальном файле</color>");
        return false;
    }

    /// <summary>
    /// Why a book cannot be written to the cache text and read back as it is, or null when it can.
    /// </summary>
    internal static string? FormatProblem(string bookId, BookData book)
    {
        if (bookId.Length == 0 || HasSeparator(bookId))
        {
            return $"the book id '{bookId}' is empty or holds a separator";
        }
        if (book.sheetNames == null || book.rawData == null || book.sheetNames.Count != book.rawData.Count)
        {
            return $"the book '{bookId}' does not pair its sheet names with sheet texts";
        }
        for (var i = 0; i < book.sheetNames.Count; i++)
        {
            if (book.sheetNames[i].Length == 0 || HasSeparator(book.sheetNames[i]))
            {
                return $"sheet {i + 1} of the book '{bookId}' has an empty name or one that holds a separator";
            }
            if (book.rawData[i].Length == 0 || HasSeparator(book.rawData[i]))
            {
                return $"the text of sheet '{book.sheetNames[i]}' of the book '{bookId}' is empty or holds a separator";
            }
        }
        return null;
    }

    // Every separator starts with a line feed and an underscore and ends with an underscore and a line feed, so
    // a text without either pair can neither hold one nor form one with its neighbours.
    private static bool HasSeparator(string s) =>
        s.Contains(ITEM_END, StringComparison.Ordinal)
        || s.Contains("\n_", StringComparison.Ordinal)
        || s.Contains("_\n", StringComparison.Ordinal);

    // The sheet names and texts of one record. A record written for a book without sheets (the data
    // separator alone) reads back as such; any other record without both sections, or with lists that do not
    // pair up, is damaged.
    private static bool TryReadSections(ReadOnlySpan<char> sections, out BookData book)
    {
        book = new BookData();
        if (sections.SequenceEqual(DATA_SEPOR))
        {
            book.sheetNames = [];
            book.rawData = [];
            return true;
        }
        var at = 0;
        if (!NextPart(sections, ref at, DATA_SEPOR, out var namesPart) || !NextPart(sections, ref at, DATA_SEPOR, out var dataPart))
        {
            return false;
        }
        var names = Items(sections[namesPart]);
        var data = Items(sections[dataPart]);
        if (names.Count == 0 || names.Count != data.Count)
        {
            return false;
        }
        book.sheetNames = names;
        book.rawData = data;
        return true;
    }

    private static List<string> Items(ReadOnlySpan<char> section)
    {
        var items = new List<string>();
        var at = 0;
        while (NextPart(section, ref at, ITEM_END, out var item))
        {
            items.Add(section[item].ToString());
        }
        return items;
    }

    // The next non-empty piece of a text cut at every occurrence of a separator, scanning from the start:
    // the same pieces, in the same order, as a split that drops empty pieces, without copying any of them.
    private static bool NextPart(ReadOnlySpan<char> text, ref int pos, string separator, out Range part)
    {
        while (pos < text.Length)
        {
            var found = text[pos..].IndexOf(separator.AsSpan());
            if (found == 0)
            {
                pos += separator.Length;
                continue;
            }
            var end = found < 0 ? text.Length : pos + found;
            part = pos..end;
            pos = found < 0 ? text.Length : end + separator.Length;
            return true;
        }
        part = default;
        return false;
    }
}
