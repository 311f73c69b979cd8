/*
 * Checks the text form of the book store: GetRawString writes the held books, and ParseFromString
 * finds one book by its id and puts it into the static AllData. A round trip through both must
 * give back the same names and texts. A text that lacks the book, or holds it damaged, gives false
 * and leaves the store as it was. The tables feed one theory each, and FormatProblem is checked
 * for naming what the format cannot carry.
 */
using System.Text;
using Xunit;

namespace Dating.Sheets.Tests;

public class CacheTextTests : SheetsFixture
{
    [Fact]
    public void OneBookIsWrittenAsTheTenLineText()
    {
        Assert.Equal("", VexaroCloud.GetRawString());
        Store("B1", ("S1", "D1"), ("S2", "D2"));
        // The id comes first, then the sheet names, then their texts in the same order. Each name
        // and text ends with " ///" and a line feed, and the next separator begins with a line
        // feed of its own, which gives the blank lines.
        Assert.Equal("B1\n_SHEET_SEPOR_\nS1 ///\nS2 ///\n\n_DATA_SEPOR_\nD1 ///\nD2 ///\n\n_BOOK_SEPOR_\n", VexaroCloud.GetRawString());
    }

    [Fact]
    public void BooksAreWrittenInTheOrderTheyWereFirstStoredAndAReplacedOneKeepsItsPlace()
    {
        Store("B", ("s", "b"));
        Store("A", ("s", "a"));
        Store("C", ("s", "c"));
        Store("A", ("s", "a2"));
        // A was stored second and then replaced, so it is written second with its new text: B, A
        // with a2, C.
        Assert.Equal(Book("B", ("s", "b")) + Book("A", ("s", "a2")) + Book("C", ("s", "c")), VexaroCloud.GetRawString());
    }

    [Fact]
    public void TwoBooksRoundTripAndAParseReplacesTheHeldRecord()
    {
        Store("B1", ("S1", "[{\"a\":1}]"), ("Лист 2", "[]"));
        Store("B2", ("only", "[{\"x\":\"y z\"}]"));
        var text = VexaroCloud.GetRawString();
        // B1 is now absent and B2 holds other content, so the parses below must add the first and
        // overwrite the second.
        VexaroCloud.AllData.Clear();
        Store("B2", ("old", "old"));

        Assert.True(VexaroCloud.ParseFromString("B1", text));
        Assert.True(VexaroCloud.ParseFromString("B2", text));
        AssertStored("B1", ["S1", "Лист 2"], ["[{\"a\":1}]", "[]"]);
        AssertStored("B2", ["only"], ["[{\"x\":\"y z\"}]"]);
        Assert.Contains("<color=blue><b>Книга (B1) прочитана из локального файла</b></color>", Lines);
    }

    /// <summary>
    /// The separators include their line feeds, so turning these into CRLF leaves no separator to
    /// split at and the book is not found. An id must equal the whole first part: "B1" does not
    /// match a record that begins with "B1x".
    /// </summary>
    public static TheoryData<string, string, string, string[]?, string[]?> Texts => new()
    {
        // name, text, id asked for, the names and texts read (null: not read)
        { "first of two equal ids", Book("B", ("s1", "d1")) + Book("B", ("s2", "d2")), "B", ["s1"], ["d1"] },
        { "a later book", Book("A", ("s", "a")) + Book("B", ("t", "b")), "B", ["t"], ["b"] },
        { "ids are case-sensitive", Book("Book", ("s", "d")), "book", null, null },
        { "an id is the whole first part", Book("B1x", ("s", "d")), "B1", null, null },
        { "CRLF line ends hold no separator", Book("B", ("s", "d")).Replace("\n", "\r\n", StringComparison.Ordinal), "B", null, null },
        { "the last separator may be missing", Book("B", ("s", "d"))[..^VexaroCloud.BOOK_SEPOR.Length], "B", ["s"], ["d"] },
        { "a book without sheets reads back as one", Book("E") + Book("B", ("s", "d")), "E", [], [] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ParsingFindsTheFirstRecordOfTheExactId(string name, string text, string id, string[]? names, string[]? data)
    {
        // When null names are expected, three things must hold: the result is false, nothing is
        // stored under the id and an error names it. The case name is shown if the comparison
        // fails.
        Assert.Equal(names != null, VexaroCloud.ParseFromString(id, text));
        var (storedNames, storedData) = Stored(id);
        Assert.True(names == null ? storedNames == null : storedNames!.SequenceEqual(names) && storedData!.SequenceEqual(data!), name);
        if (names == null)
        {
            Assert.Contains("<color=red>Книга (" + id + ") не найдена в локальном файле</color>", Errors);
        }
    }

    /// <summary>
    /// Each text begins with the id B, so the record is found but cannot be used. In the case with
    /// more names than texts, s1 and s2 stand against the single text d1, and the whole record is
    /// rejected rather than read in part.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "no sheet section", "B" + VexaroCloud.BOOK_SEPOR },
        { "no data section", "B" + VexaroCloud.SHEET_SEPOR + "s ///\n" + VexaroCloud.BOOK_SEPOR },
        { "names but no texts", "B" + VexaroCloud.SHEET_SEPOR + "s ///\n" + VexaroCloud.DATA_SEPOR + VexaroCloud.BOOK_SEPOR },
        { "texts but no names", "B" + VexaroCloud.SHEET_SEPOR + VexaroCloud.DATA_SEPOR + "d ///\n" + VexaroCloud.BOOK_SEPOR },
        { "more names than texts", Book("B", ("s1", "d1")).Replace("s1 ///\n", "s1 ///\ns2 ///\n", StringComparison.Ordinal) },
        { "sections of separators only", "B" + VexaroCloud.SHEET_SEPOR + " ///\n" + VexaroCloud.DATA_SEPOR + " ///\n ///\n" + VexaroCloud.BOOK_SEPOR },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedRecordIsNotReadAndLeavesTheStoreAlone(string name, string text)
    {
        Store("B", ("kept", "kept"));
        // A sound record of the same id follows the damaged one. The false result shows that the
        // search ends at the first match and does not go on to the later record.
        Assert.False(VexaroCloud.ParseFromString("B", text + Book("B", ("later", "later"))), name);
        AssertStored("B", ["kept"], ["kept"]);
        Assert.Contains("<color=red>Книга (B) в локальном файле повреждена</color>", Errors);
    }

    [Fact]
    public void EmptyTextAndRandomBytesGiveFalse()
    {
        Assert.False(VexaroCloud.ParseFromString("B", ""));
        // Null is treated like an empty text: false, with no exception and no logged line.
        Assert.False(VexaroCloud.ParseFromString("B", null!));
        Assert.Empty(Lines);
        // The fixed seed makes the same 50 byte runs each time, of 1 to 3999 bytes. Bytes that are
        // not valid UTF-8 become replacement characters in the decoding, so the parser gets a
        // string whatever the input.
        var random = new Random(7);
        for (var i = 0; i < 50; i++)
        {
            var bytes = new byte[random.Next(1, 4000)];
            random.NextBytes(bytes);
            Assert.False(VexaroCloud.ParseFromString("B", Encoding.UTF8.GetString(bytes)));
        }
        Assert.Empty(VexaroCloud.AllData);
    }

    /// <summary>
    /// A null problem means that the book can be written. Sheets are counted from 1 in the message
    /// about a name. The text "x\n_y" holds no complete section separator, yet its line feed and
    /// underscore are enough for it to be refused.
    /// </summary>
    [Theory]
    [InlineData("B", "s", "[]", null)]
    [InlineData("", "s", "[]", "the book id '' is empty or holds a separator")]
    [InlineData("B", "a ///\nb", "[]", "sheet 1 of the book 'B' has an empty name or one that holds a separator")]
    [InlineData("B", "s", "", "the text of sheet 's' of the book 'B' is empty or holds a separator")]
    [InlineData("B", "s", "x\n_y", "the text of sheet 's' of the book 'B' is empty or holds a separator")]
    public void TheFormatsLimitsAreCheckedBeforeExport(string id, string name, string data, string? problem)
    {
        Assert.Equal(problem, VexaroCloud.FormatProblem(id, new VexaroCloud.BookData { sheetNames = [name], rawData = [data] }));
    }

    [Fact]
    public void WriteAllToFileChangesNothing()
    {
        Store("B", ("s", "d"));
        // The paths are listed before the call and compared after it, and the held book must also
        // come out unchanged.
        var before = Directory.GetFiles(Host.DataDirectory, "*", SearchOption.AllDirectories);
        VexaroCloud.WriteAllToFile();
        Assert.Equal(before, Directory.GetFiles(Host.DataDirectory, "*", SearchOption.AllDirectories));
        Assert.Equal(Book("B", ("s", "d")), VexaroCloud.GetRawString());
    }
}
