using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Dating.Platform;

namespace Dating.Bench.Platform;

/// <summary>
/// Reading a 100,000-person list through its envelope object with the record serializer, beside parsing the same
/// text into a JsonDocument (and, for reference, the stock serializer into the same field records). About 40% of
/// the reader's time is the collector moving the 40 MB of records it makes, which the tree parser does not have.
/// </summary>
[MemoryDiagnoser]
public class JsonRecordBenchmarks
{
    private static readonly JsonSerializerOptions Stock = new() { IncludeFields = true };
    private string json = "";

    /// <summary>Builds the list's text.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder("{\"Items\":[");
        for (var i = 0; i < 100_000; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }
            sb.Append($"{{\"id\":\"f{i}\",\"name\":\"Person {i}\",\"age\":{18 + i % 50},\"sex\":{i % 2},\"photos\":[\"http://127.0.0.1:5000/photos/{i}/1.jpg\",\"http://127.0.0.1:5000/photos/{i}/2.jpg\"]}}");
        }
        json = sb.Append("]}").ToString();
    }

    /// <summary>The tree parser over the same text.</summary>
    [Benchmark(Baseline = true)]
    public int JsonDocumentParse()
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("Items").GetArrayLength();
    }

    /// <summary>The record serializer.</summary>
    [Benchmark]
    public int JsonRecordRead() => JsonRecord.FromJson<Envelope>(json).Items.Length;

    /// <summary>The stock serializer into the same records.</summary>
    [Benchmark]
    public int StockSerializer() => JsonSerializer.Deserialize<Envelope>(json, Stock)!.Items.Length;

    /// <summary>The list's envelope.</summary>
    public sealed class Envelope
    {
        /// <summary>The people.</summary>
        public Person[] Items = [];
    }

    /// <summary>One person as the list gives it.</summary>
    public sealed class Person
    {
        /// <summary>Identifier.</summary>
        public string id = "";

        /// <summary>Name.</summary>
        public string name = "";

        /// <summary>Age.</summary>
        public int age;

        /// <summary>Gender number.</summary>
        public int sex;

        /// <summary>Photo URLs.</summary>
        public string[] photos = [];
    }
}
