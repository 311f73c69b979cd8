using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Dating.App;
using Dating.Platform;

namespace Dating.Bench.App;

/// <summary>
/// Parsing a people list of 100,000 persons into records through the envelope, beside a JSON tree parse of the same
/// text (the baseline) and the generic record serializer.
/// </summary>
[MemoryDiagnoser]
public class PeopleListParseBench
{
    private string list = "";

    /// <summary>The number of people in the list.</summary>
    [Params(100_000)]
    public int People { get; set; }

    /// <summary>Builds the list text once: names from several scripts, 1 to 5 photo URLs each.</summary>
    [GlobalSetup]
    public void Setup()
    {
        string[] names = ["Amaka", "Zoë", "Mei Ling", "Ольга", "Aiyana", "Søren", "Nguyễn Thị", "José", "Fatima", "Hana"];
        var random = new Random(7);
        var sb = new StringBuilder(People * 200);
        sb.Append('[');
        for (var i = 0; i < People; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }
            var sex = i % 2 == 0 ? "female" : "male";
            sb.Append(CultureInfo.InvariantCulture, $"{{\"id\":\"p{i:D6}\",\"name\":\"{names[i % names.Length]}\",\"age\":{18 + random.Next(43)},\"sex\":\"{sex}\",\"photos\":[");
            var photos = 1 + random.Next(5);
            for (var k = 0; k < photos; k++)
            {
                sb.Append(k > 0 ? "," : "").Append(CultureInfo.InvariantCulture, $"\"http://127.0.0.1:5000/photos/p{i:D6}-{k}.png\"");
            }
            sb.Append("]}");
        }
        sb.Append(']');
        list = sb.ToString();
    }

    /// <summary>The baseline: a JSON tree parse of the same text.</summary>
    [Benchmark(Baseline = true)]
    public int JsonDocumentParse()
    {
        using var doc = JsonDocument.Parse(list);
        return doc.RootElement.GetArrayLength();
    }

    /// <summary>The app's list parse: the envelope around the bare array, read into person records.</summary>
    [Benchmark]
    public int ParseThroughEnvelope() => GameController.ParseList(list).Length;

    /// <summary>The envelope built as a string first, then read with FromJson.</summary>
    [Benchmark]
    public int FromJsonOfEnvelopeText() => JsonHelper.FromJson<GameController.FakeUserData?>("{\"Items\":" + list + "}").Length;

    /// <summary>The generic record serializer over the same envelope text.</summary>
    [Benchmark]
    public int GenericRecordSerializer() => JsonRecord.FromJson<JsonHelper.Wrapper<GameController.FakeUserData>>("{\"Items\":" + list + "}").Items.Length;
}
