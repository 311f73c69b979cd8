/*
 * Pins down how JsonRecord maps JSON objects to public fields and back. Accepted inputs sit in
 * Reads, each with a function that picks the fields to compare; refused inputs are paired with a
 * part of the expected message. Reading is strict about syntax and value types but skips unknown
 * members. The write tests compare exact text or read the output back.
 */
namespace Dating.Platform.Tests.Json;

public sealed class JsonRecordTests
{
    /// <summary>
    /// A field absent from the JSON keeps its initial value, and names match by case:
    /// {"a":1,"b":"x"} leaves A at 7 and B at "default". Of two members with one name the last
    /// wins, so {"A":1,"A":2} gives 2. The value for L, 9007199254740993, is 2^53 + 1, which a
    /// double cannot hold, so it would come out wrong if longs were read through one.
    /// </summary>
    public static TheoryData<string, Func<Sample, object?>, object?> Reads => new()
    {
        { """{"A":1}""", s => (s.A, s.B), (1, "default") },
        { """{"a":1,"b":"x"}""", s => (s.A, s.B), (7, "default") },
        { """{"Z":{"deep":[1,2,{"x":null}]},"A":2,"zz":"q"}""", s => s.A, 2 },
        { """{"B":null}""", s => s.B, null },
        { """{"B":"\u00e9\ud83d\ude00 \"q\"\n"}""", s => s.B, "é😀 \"q\"\n" },
        { """{"C":[1,2,3]}""", s => string.Join(",", s.C!), "1,2,3" },
        { """{"C":[]}""", s => s.C!.Count, 0 },
        { """{"N":{"V":"x","Numbers":[4,5]}}""", s => $"{s.N!.V}{s.N.Numbers[1]}", "x5" },
        { """{"N":{}}""", s => s.N!.V, "inner default" },
        { """{"Many":[{"V":"a"},null,{}]}""", s => $"{s.Many![0].V}|{s.Many[1] == null}|{s.Many[2].V}", "a|True|inner default" },
        { """{"F":1.5,"D":-2e3,"L":9007199254740993}""", s => (s.F, s.D, s.L), (1.5f, -2000d, 9007199254740993L) },
        { """{"F":3}""", s => s.F, 3f },
        { """{"Flag":true}""", s => s.Flag, true },
        { """{"E":2}""", s => s.E, Shade.Blue },
        { """{"E":"Red"}""", s => s.E, Shade.Red },
        { """{"Maybe":null}""", s => s.Maybe, null },
        { """{"Maybe":4}""", s => s.Maybe, 4 },
        { """{"A":1,"A":2}""", s => s.A, 2 },
        { """{"Skipped":"in","Property":"in","NotData":1}""", s => (s.Skipped, s.Property), ("not written", "properties are not fields") },
        { """  {"A":1}  """ + "\n", s => s.A, 1 },
        { "\uFEFF{\"A\":1}", s => s.A, 1 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Reads_members_by_exact_name(string json, Func<Sample, object?> pick, object? expected) =>
        Assert.Equal(expected, pick(JsonRecord.FromJson<Sample>(json)));

    [Theory]
    [InlineData("", "empty")]
    [InlineData("   \n", "empty")]
    [InlineData("""[{"A":1}]""", "array")]
    [InlineData("[]", "array")]
    [InlineData("null", "not an object")]
    [InlineData("42", "not an object")]
    [InlineData("\"text\"", "not an object")]
    [InlineData("not json", "not valid JSON")]
    [InlineData("""{"A":1""", "not valid JSON")]
    [InlineData("""{"A":1,}""", "not valid JSON")]
    [InlineData("""{"A":1} {"A":2}""", "not valid JSON")]
    [InlineData("""{'A':1}""", "not valid JSON")]
    [InlineData("""{"A":1 /* comment */}""", "not valid JSON")]
    [InlineData("""{"A":"1"}""", ".A: a JSON string")]
    [InlineData("""{"A":1.5}""", ".A: a JSON number")]
    [InlineData("""{"A":3000000000}""", ".A: a JSON number")]
    [InlineData("""{"A":null}""", ".A: a JSON null")]
    [InlineData("""{"B":5}""", ".B: a JSON number")]
    [InlineData("""{"C":[1,"x"]}""", ".C[1]: a JSON string")]
    [InlineData("""{"C":{"0":1}}""", ".C: a JSON object")]
    [InlineData("""{"N":[]}""", ".N: a JSON array")]
    [InlineData("""{"Many":[{"Numbers":[true]}]}""", ".Many[0].Numbers[0]: a JSON bool")]
    [InlineData("""{"Flag":1}""", ".Flag: a JSON number")]
    [InlineData("""{"E":"Purple"}""", ".E: a JSON string")]
    [InlineData("""{"E":"1"}""", ".E: a JSON string")]
    [InlineData("""{"B":"\ud800"}""", "cannot be read")]
    public void Refuses_what_is_not_a_record_object(string json, string reason)
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Sample>(json));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Nesting_beyond_the_depth_limit_is_refused_even_in_unknown_members()
    {
        // The 100 arrays are all closed, so the text is valid JSON and only its depth can be the
        // cause. Skipping an unknown member does not exempt it from the limit.
        var deep = """{"unknown":""" + new string('[', 100) + new string(']', 100) + "}";
        Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Sample>(deep));
    }

    [Fact]
    public void Writes_public_fields_in_field_order_without_whitespace()
    {
        // The exact text shows that ë and slashes stay unescaped, that fields of a base class come
        // before those of the derived one, and that a null field is written out rather than
        // dropped.
        var p = new Person { id = "f1", name = "Zoë \"Z\"", age = 30, sex = 1, photos = ["http://x/1.jpg", "http://x/2.jpg"] };
        Assert.Equal("""{"id":"f1","name":"Zoë \"Z\"","age":30,"sex":1,"photos":["http://x/1.jpg","http://x/2.jpg"]}""", JsonRecord.ToJson(p));
        Assert.Equal("""{"First":"base","Second":2}""", JsonRecord.ToJson(new Derived()));
        Assert.Equal("""{"Items":[{"Name":"a","Next":null}]}""", JsonRecord.ToJson(new Envelope<Node> { Items = [new Node { Name = "a" }] }));
    }

    [Fact]
    public void Indented_output_reads_back_to_the_same_record()
    {
        // The values sit at awkward places: the smallest long, a tiny double, 0.1f, which has no
        // exact binary form, an empty string and a line break.
        var s = new Sample
        {
            A = -3, B = "línea\n", C = [1, 2], N = new Inner { V = "n", Numbers = [9] }, F = 0.1f, Flag = true,
            E = Shade.Blue, L = long.MinValue, D = 1e-300, Maybe = 5, Many = [new Inner(), new Inner { V = "" }],
        };
        var pretty = JsonRecord.ToJson(s, prettyPrint: true);
        // Line endings are made alike first, so the check on the two-space indent holds on each
        // platform.
        Assert.Contains("\n  \"A\": -3,", pretty.ReplaceLineEndings("\n"));
        Assert.DoesNotContain("Skipped", pretty);
        Assert.DoesNotContain("Property", pretty);
        var back = JsonRecord.FromJson<Sample>(pretty);
        // The classes have no value equality, so the records are compared through their compact
        // text. The numbers are then compared directly, since precision lost in writing could give
        // the same text on both sides.
        Assert.Equal(JsonRecord.ToJson(s), JsonRecord.ToJson(back));
        Assert.Equal((s.F, s.D, s.L, s.B), (back.F, back.D, back.L, back.B));
    }

    /// <summary>
    /// Callers need to catch only JsonRecordException. It covers a node linked to itself, NaN, for
    /// which JSON has no number, and a list as the root in either direction, although a list is
    /// fine as a field.
    /// </summary>
    [Fact]
    public void Write_failures_are_our_exception()
    {
        var loop = new Node { Name = "loop" };
        loop.Next = loop;
        Assert.Throws<JsonRecordException>(() => JsonRecord.ToJson(loop));
        Assert.Throws<JsonRecordException>(() => JsonRecord.ToJson(new Sample { F = float.NaN }));
        Assert.Throws<JsonRecordException>(() => JsonRecord.ToJson(new List<int>()));
        Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<List<int>>("[1]"));
    }

    [Fact]
    public void Reads_a_people_list_through_its_envelope()
    {
        // The second person gives its members out of field order and lacks three of them; photos
        // then stays the empty array of its initializer, not null.
        var json = """{"Items":[{"id":"a","name":"Ann","age":25,"sex":1,"photos":["u1","u2"],"extra":{}},{"name":"Bo","id":"b"}]}""";
        var list = JsonRecord.FromJson<Envelope<Person>>(json).Items;
        Assert.Equal(2, list.Length);
        Assert.Equal(("a", "Ann", 25, 1, "u2"), (list[0].id, list[0].name, list[0].age, list[0].sex, list[0].photos[1]));
        Assert.Equal(("b", "Bo", 0, 0), (list[1].id, list[1].name, list[1].age, list[1].photos.Length));
    }
}
