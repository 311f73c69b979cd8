using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Dating.Sheets;

namespace Dating.Bench.Sheets;

/// <summary>
/// Reading one book out of a 50 MB cache text of 500 books (the last one, so the whole text is scanned), beside a
/// plain split of the same text at the book separator. Run with
/// "dotnet run -c Release --project bench -- --filter '*CacheTextBenchmarks*' --inProcess".
/// </summary>
[MemoryDiagnoser]
public class CacheTextBenchmarks
{
    private const int Books = 500;
    private string text = "";

    /// <summary>Builds the text: 500 books of four sheets of about 25 KB each.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var rows = new StringBuilder("[");
        for (var r = 0; rows.Length < 25_000; r++)
        {
            rows.Append(CultureInfo.InvariantCulture, $"{(r > 0 ? "," : "")}{{\"name\":\"row{r}\",\"value\":{r * 7},\"speed\":{r / 3.0:0.###},\"on\":true,\"text\":\"Строка {r}\"}}");
        }
        var sheet = rows.Append(']').ToString();
        var all = new StringBuilder(52_000_000);
        for (var b = 0; b < Books; b++)
        {
            all.Append("book-").Append(b).Append(VexaroCloud.SHEET_SEPOR);
            for (var s = 0; s < 4; s++)
            {
                all.Append("Sheet").Append(s).Append(VexaroCloud.ITEM_END);
            }
            all.Append(VexaroCloud.DATA_SEPOR);
            for (var s = 0; s < 4; s++)
            {
                all.Append(sheet).Append(VexaroCloud.ITEM_END);
            }
            all.Append(VexaroCloud.BOOK_SEPOR);
        }
        text = all.ToString();
        if (!VexaroCloud.ParseFromString("book-" + (Books - 1), text))
        {
            throw new InvalidOperationException("The last book is not read.");
        }
    }

    /// <summary>The plain split at the book separator.</summary>
    [Benchmark(Baseline = true)]
    public int PlainSplit() => text.Split(VexaroCloud.BOOK_SEPOR, StringSplitOptions.RemoveEmptyEntries).Length;

    /// <summary>Parsing the last book of the text into the store.</summary>
    [Benchmark]
    public bool ParseLastBook() => VexaroCloud.ParseFromString("book-499", text);

    /// <summary>Parsing a book that is not in the text (the whole text is scanned for nothing).</summary>
    [Benchmark]
    public bool ParseMissingBook() => VexaroCloud.ParseFromString("book-none", text);
}
