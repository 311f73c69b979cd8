using System.Globalization;
using Dating.Platform;

namespace Dating.Sheets;

/// <summary>A sheet as a table of cells of type T, addressed by row name and column name.</summary>
public class SheetTable<T>
{
    /// <summary>The row names, each once, in the order of their first appearance.</summary>
    public List<string> rowNames;

    /// <summary>The column names, each once, in the order of their first appearance over all rows.</summary>
    public List<string> colNames;

    /// <summary>The cells of each row, by row name and then column name.</summary>
    public Dictionary<string, Dictionary<string, T>> data;

    /// <summary>Creates an empty table.</summary>
    public SheetTable()
    {
        rowNames = [];
        colNames = [];
        data = new Dictionary<string, Dictionary<string, T>>(StringComparer.Ordinal);
    }

    /// <summary>
    /// The cell; for a missing row or column the empty text for text cells, and the type's default (0, false) for
    /// the others, which have no value for the empty text.
    /// </summary>
    public T GetCell(string rowName, string colName)
    {
        if (data.TryGetValue(rowName, out var row) && row.TryGetValue(colName, out var cell))
        {
            return cell;
        }
        return typeof(T) == typeof(string) ? GetValue("") : default!;
    }

    /// <summary>The table's own map of a row's cells, or null when there is no such row.</summary>
    public Dictionary<string, T>? GetRow(string rowName) => data.TryGetValue(rowName, out var row) ? row : null;

    /// <summary>
    /// A text as a cell value: unchanged for text cells, otherwise parsed under the current locale. Throws
    /// <see cref="FormatException"/> when the text is no value of the type.
    /// </summary>
    public static T GetValue(string value)
    {
        if (typeof(T) == typeof(string))
        {
            return (T)(object)value;
        }
        var locale = Runtime.Current?.Services.Locale ?? new Locale(CultureInfo.CurrentCulture);
        return locale.Convert<T>(value);
    }
}
