using Dating.Platform;
using Dating.Platform.Json;

namespace Dating.Sheets;

public static partial class VexaroCloud
{
    /// <summary>
    /// The sheet as records, one per row, fields filled from the row's members of the same names. Null (and an
    /// error in the log) when the book or sheet is not stored; a text the serializer cannot read throws its error.
    /// </summary>
    public static T[]? ReadSheet<T>(string bookId, string sheetName)
    {
        var json = FindSheet(bookId, sheetName);
        return json == null ? null : SheetJsonHelper.JsonArray<T>(json);
    }

    /// <summary>
    /// The sheet as a table of cells by row name (each row's first member) and column name. Null (and an error in
    /// the log) when the book or sheet is not stored; a sheet that is not such a table throws <see cref="FormatException"/>.
    /// </summary>
    public static SheetTable<T>? ReadSheetTable<T>(string bookId, string sheetName, T emptyValue)
    {
        var json = FindSheet(bookId, sheetName);
        return json == null ? null : ReadJsonStringList(json, emptyValue);
    }

    private static string? FindSheet(string bookId, string sheetName)
    {
        var i = SheetIndex(bookId, sheetName);
        if (i >= 0)
        {
            return AllData[bookId].rawData![i];
        }
        Log?.Error(i switch
        {
            -2 => "Данные по книге (" + LogText.Outside(bookId) + ") НЕ ПОЛУЧЕНЫ",
            -3 => "Данные, видимо, еще не получены из облака",
            _ => "Нет листа с именем \"" + LogText.Outside(sheetName) + "\" в книге (" + LogText.Outside(bookId) + ")",
        });
        return null;
    }

    private static SheetTable<T> ReadJsonStringList<T>(string jsonData, T emptyValue)
    {
        var table = new SheetTable<T>();
        var root = JsonTree.Parse(jsonData, strict: false, maxDepth: 0);
        if (!root.IsArray && !root.IsObject)
        {
            throw new FormatException("A sheet is a JSON array of rows.");
        }
        var seenRows = new HashSet<string>(StringComparer.Ordinal);
        var seenCols = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in root.Children)
        {
            if (!row.IsObject)
            {
                throw new FormatException("A row of a sheet is a JSON object.");
            }
            var rowName = "";
            var cells = new Dictionary<string, T>(StringComparer.Ordinal);
            for (var m = 0; m < row.Count; m++)
            {
                var name = row.Names[m];
                if (m == 0)
                {
                    rowName = row[0].Text ?? throw new FormatException($"The first member of a row ('{name}') is its name, a JSON string.");
                    if (seenRows.Add(rowName))
                    {
                        table.rowNames.Add(rowName);
                    }
                    continue;
                }
                if (seenCols.Add(name))
                {
                    table.colNames.Add(name);
                }
                if (!cells.TryAdd(name, CellValue(row[m], emptyValue)))
                {
                    throw new FormatException($"The row '{rowName}' has two cells named '{name}'.");
                }
            }
            // The first row of a name wins; later ones only bring new column names.
            table.data.TryAdd(rowName, cells);
        }
        return table;
    }

    private static T CellValue<T>(JsonTreeNode value, T emptyValue)
    {
        if (typeof(T) == typeof(int))
        {
            return (T)(object)(value.Kind == JsonTreeKind.Number ? Truncate(value.Number) : 0);
        }
        if (typeof(T) == typeof(string))
        {
            return (T)(object)value.Text!;
        }
        if (typeof(T) == typeof(float))
        {
            return (T)(object)value.Number;
        }
        if (typeof(T) == typeof(bool))
        {
            return (T)(object)value.AsBool;
        }
        return emptyValue;
    }

    // Toward zero; numbers beyond the range of an integer stop at its ends, and a number that is none gives 0.
    private static int Truncate(float number) =>
        float.IsNaN(number) ? 0 : number >= int.MaxValue ? int.MaxValue : number <= int.MinValue ? int.MinValue : (int)number;
}
