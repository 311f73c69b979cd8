/*
 * Pins down how stored sheet text becomes typed records or a table of cells. Each test puts raw
 * JSON into the static book cache through Store, reads it back with ReadSheet or ReadSheetTable,
 * and checks the result, the exception or the logged errors. A failed lookup logs and returns
 * null, whereas text that is found but cannot be parsed throws. The last test calls the SheetTable
 * text conversion directly and needs no stored book.
 */
using Xunit;

namespace Dating.Sheets.Tests;

public class SheetReaderTests : SheetsFixture
{
    private const string Levels = """
        [{"name":"forest","reward":100,"speed":1.5,"locked":false,"extra":"ignored"},
         {"name":"desert","reward":250,"locked":true}]
        """;

    [Fact]
    public void ReadSheetFillsRecordFieldsByMemberName()
    {
        Store("B", ("Levels", Levels), ("Empty", "[]"));
        var levels = VexaroCloud.ReadSheet<Level>("B", "Levels")!;
        Assert.Equal(2, levels.Length);
        Assert.Equal(("forest", 100, 1.5f, false), (levels[0].name, levels[0].reward, levels[0].speed, levels[0].locked));
        // The second row has no speed member, so the field keeps its default of 0.
        Assert.Equal(("desert", 0f, true), (levels[1].name, levels[1].speed, levels[1].locked));
        Assert.Empty(VexaroCloud.ReadSheet<Level>("B", "Empty")!);
        Assert.Empty(Lines);
    }

    [Fact]
    public void ASheetTheSerializerCannotReadThrowsToTheCaller()
    {
        Store("B", ("Bad", "{ not json"), ("Strings", "[\"a\"]"));
        Assert.ThrowsAny<Exception>(() => VexaroCloud.ReadSheet<Level>("B", "Bad"));
        // This text is valid JSON, but a string element cannot become a Level.
        Assert.ThrowsAny<Exception>(() => VexaroCloud.ReadSheet<Level>("B", "Strings"));
    }

    [Fact]
    public void AMissingBookSheetOrListIsLoggedAndGivesNothing()
    {
        Store("B", ("Levels", Levels));
        // The names are set here but rawData is not, so the lookup ends at the "not yet received"
        // message instead of the missing sheet one.
        VexaroCloud.AllData["unset"] = new VexaroCloud.BookData { sheetNames = ["Levels"] };

        // Sheet names match exactly: neither a different case nor a trailing space finds "Levels".
        Assert.Null(VexaroCloud.ReadSheet<Level>("B", "levels"));
        Assert.Null(VexaroCloud.ReadSheetTable("B", "Levels ", ""));
        Assert.Null(VexaroCloud.ReadSheet<Level>("none", "Levels"));
        Assert.Null(VexaroCloud.ReadSheetTable("unset", "Levels", 0));
        // The errors are compared as a whole list, so their order must follow the four calls above
        // and nothing else may be logged.
        Assert.Equal(
            [
                "Нет листа с именем \"levels\" в книге (B)",
                "Нет листа с именем \"Levels \" в книге (B)",
                "Данные по книге (none) НЕ ПОЛУЧЕНЫ",
                "Данные, видимо, еще не получены из облака",
            ],
            Errors);
    }

    [Fact]
    public void AnEmptySheetGivesAnEmptyTable()
    {
        Store("B", ("Empty", "[]"));
        var table = VexaroCloud.ReadSheetTable("B", "Empty", "")!;
        Assert.Empty(table.rowNames);
        Assert.Empty(table.colNames);
        Assert.Empty(table.data);
    }

    [Fact]
    public void RowsAreNamedByTheirFirstMemberAndTheFirstRowOfANameWins()
    {
        Store("B", ("T", """
            [{"id":"a","x":"1","y":"2"},
             {"id":"b","z":"3","x":"4"},
             {"id":"a","x":"late","w":"only here"}]
            """));
        var table = VexaroCloud.ReadSheetTable("B", "T", "")!;
        Assert.Equal(["a", "b"], table.rowNames);
        // The repeated "a" row loses its values but still adds its new column w, so w is listed
        // while the cell (a, w) stays empty. The first member, id, names the row and is not a
        // column.
        Assert.Equal(["x", "y", "z", "w"], table.colNames);
        Assert.Equal("1", table.GetCell("a", "x"));
        Assert.Equal("", table.GetCell("a", "w"));
        Assert.Equal("", table.GetCell("a", "id"));
        Assert.Equal("", table.GetCell("missing", "x"));
        Assert.Equal("", table.GetCell("b", "y"));
        Assert.Null(table.GetRow("missing"));
        Assert.Same(table.data["b"], table.GetRow("b"));
        // A row keeps its own member order, z before x, not the order of colNames.
        Assert.Equal(["z", "x"], table.GetRow("b")!.Keys);
    }

    private const string Cells = """
        [{"row":"r","int":2.7,"neg":-2.7,"str":"5","esc":"a\"b\u0041","yes":true,"no":false,"nil":null,"obj":{"k":1},"big":1e20}]
        """;

    /// <summary>
    /// Numbers are cut toward zero for int (2.7 gives 2, -2.7 gives -2), and 1e20 is capped at
    /// int.MaxValue. String cells keep their escapes undecoded. A cell of another kind gives 0,
    /// null or false, so the text "5" read as int is 0.
    /// </summary>
    public static TheoryData<string, object?, object?, object?, object?> CellTable => new()
    {
        // column, then the cell as int, string, float and bool
        { "int", 2, null, 2.7f, false },
        { "neg", -2, null, -2.7f, false },
        { "str", 0, "5", 0f, false },
        { "esc", 0, "a\\\"b\\u0041", 0f, false },
        { "yes", 0, null, 0f, true },
        { "no", 0, null, 0f, false },
        { "nil", 0, null, 0f, false },
        { "obj", 0, null, 0f, false },
        { "big", int.MaxValue, null, 1e20f, false },
    };

    [Theory]
    [MemberData(nameof(CellTable))]
    public void CellsAreReadByTheCellType(string column, object? asInt, object? asString, object? asFloat, object? asBool)
    {
        Store("B", ("C", Cells));
        // The defaults passed here (-1, "empty", -1f, true) differ from the expected mismatch
        // values, which proves that a present cell of the wrong kind does not fall back to them.
        Assert.Equal(asInt, VexaroCloud.ReadSheetTable("B", "C", -1)!.GetCell("r", column));
        Assert.Equal(asString, VexaroCloud.ReadSheetTable("B", "C", "empty")!.GetCell("r", column));
        Assert.Equal(asFloat, VexaroCloud.ReadSheetTable("B", "C", -1f)!.GetCell("r", column));
        Assert.Equal(asBool, VexaroCloud.ReadSheetTable("B", "C", true)!.GetCell("r", column));
        // With double as the cell type, every present cell returns the 9.5 passed in, while a
        // missing column gives 0.0.
        var other = VexaroCloud.ReadSheetTable("B", "C", 9.5)!;
        Assert.Equal(9.5, other.GetCell("r", column));
        Assert.Equal(0.0, other.GetCell("r", "missing"));
    }

    /// <summary>
    /// In order: a top level that is text, rows that are not objects, a row name that is not a
    /// string, a column repeated within one row, and JSON cut off before its end.
    /// </summary>
    [Theory]
    [InlineData("\"text\"")]
    [InlineData("[1, 2]")]
    [InlineData("[{\"n\":1}]")]
    [InlineData("[{\"n\":\"a\",\"c\":1,\"c\":2}]")]
    [InlineData("[{\"n\":\"a\"")]
    public void ASheetThatIsNoTableThrowsFormatException(string json)
    {
        Store("B", ("S", json));
        Assert.Throws<FormatException>(() => VexaroCloud.ReadSheetTable("B", "S", 0));
    }

    [Fact]
    public void TheNonStrictParserTakesCommentsAndATopLevelObject()
    {
        // The outer keys "one" and "two" are dropped; rows are still named by their first member.
        // The comma after 1 is accepted too.
        Store("B", ("S", "{\"one\": {\"n\":\"a\", \"c\": 1,}, // a comment\n \"two\": {\"n\":\"b\",\"c\":2}}"));
        var table = VexaroCloud.ReadSheetTable("B", "S", 0)!;
        Assert.Equal(["a", "b"], table.rowNames);
        Assert.Equal(2, table.GetCell("b", "c"));
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData("-3", -3)]
    public void GetValueConvertsUnderTheLocale(string text, int value)
    {
        Assert.Equal(value, SheetTable<int>.GetValue(text));
        Assert.Equal(text, SheetTable<string>.GetValue(text));
        Assert.True(SheetTable<bool>.GetValue("True"));
        Assert.Equal(1.5f, SheetTable<float>.GetValue("1.5"));
        // Unlike a mismatched table cell, which reads as 0, text that cannot be converted throws
        // here, the empty string included.
        Assert.Throws<FormatException>(() => SheetTable<int>.GetValue("x"));
        Assert.Throws<FormatException>(() => SheetTable<int>.GetValue(""));
    }

    /// <summary>A row of the sample book's levels sheet.</summary>
    public sealed class Level
    {
        /// <summary>
        /// These field names must match the JSON keys in Levels, since that is how values find
        /// their field; a key without one, such as extra, is ignored.
        /// </summary>
        public string name = "";
        public int reward;
        public float speed;
        public bool locked;
    }
}
