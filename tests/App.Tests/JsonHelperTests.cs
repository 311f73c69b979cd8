/*
 * Pins down how JsonHelper writes arrays as an object with an "Items" member and reads them back,
 * for strings, person records and other types. TryFromJson reports bad text by returning false
 * where FromJson throws FormatException. TryFromJsonArrayText accepts a bare array by putting it
 * inside that object first. Person lists are more lenient than string lists about null entries,
 * but a value of the wrong type still fails the whole list.
 */
using Dating.App;
using Xunit;

namespace Dating.App.Tests;

public class JsonHelperTests
{
    [Fact]
    public void StringArraysRoundTripCompactly()
    {
        var empty = JsonHelper.ToJson(Array.Empty<string>());
        Assert.Equal("{\"Items\":[]}", empty);
        Assert.Equal(12, empty.Length);
        Assert.Empty(JsonHelper.FromJson<string>(empty));

        var two = JsonHelper.ToJson(new[] { "a", "b" });
        Assert.Equal("{\"Items\":[\"a\",\"b\"]}", two);
        Assert.Equal(["a", "b"], JsonHelper.FromJson<string>(two));

        // Quotes, backslashes and text outside ASCII survive the trip.
        string[] awkward = ["say \"hi\"\\", "Zoë 東京", ""];
        Assert.Equal(awkward, JsonHelper.FromJson<string>(JsonHelper.ToJson(awkward)));
    }

    /// <summary>
    /// A missing or null Items reads as an empty array, not as a failure. Unknown members are
    /// skipped even when nested, and white space may follow the closing brace.
    /// </summary>
    [Theory]
    [InlineData("{}", 0)]
    [InlineData("{\"Other\":[1,2],\"Items\":[\"x\"],\"More\":{\"a\":null}}", 1)]
    [InlineData("{\"Items\":null}", 0)]
    [InlineData("{\"Items\":[\"x\"]}  \n", 1)]
    public void ReadsEnvelopesIgnoringOtherMembers(string json, int count) =>
        Assert.Equal(count, JsonHelper.FromJson<string>(json).Length);

    /// <summary>
    /// One number or null among the strings refuses the whole text, as do an unclosed object,
    /// anything but white space after it, and a root that is not an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[\"a\"]")]
    [InlineData("not json")]
    [InlineData("{\"Items\":[\"a\"]")]
    [InlineData("{\"Items\":[\"a\"]} trailing")]
    [InlineData("{\"Items\":[1]}")]
    [InlineData("{\"Items\":[null]}")]
    [InlineData("{\"Items\":\"a\"}")]
    [InlineData("\"Items\"")]
    public void RefusesWhatIsNotAnEnvelopeOfStrings(string json)
    {
        Assert.False(JsonHelper.TryFromJson<string>(json, out _));
        Assert.Throws<FormatException>(() => JsonHelper.FromJson<string>(json));
    }

    [Fact]
    public void PeopleRecordsReadByExactMemberNames()
    {
        const string json = """
            {"Items":[
              {"id":"w1","name":"Amaka","age":27,"sex":"female","photos":["http://h/1.png","http://h/2.png"],"extra":{"x":[1]}},
              {"ID":"ignored","Name":"ignored","sex":"Female"},
              null,
              {"id":"m1","photos":[null,"http://h/3.png"]}
            ]}
            """;
        var people = JsonHelper.FromJson<GameController.FakeUserData?>(json);
        Assert.Equal(4, people.Length);
        var w1 = people[0]!;
        Assert.Equal(("w1", "Amaka", 27, "female"), (w1.id, w1.name, w1.age, w1.sex));
        Assert.Equal(["http://h/1.png", "http://h/2.png"], w1.photos);
        var caseMismatch = people[1]!;
        // Names differing only in case count as unknown, so id and name keep their empty defaults,
        // while the value "Female" is kept as written.
        Assert.Equal(("", "", 0, "Female"), (caseMismatch.id, caseMismatch.name, caseMismatch.age, caseMismatch.sex));
        Assert.Empty(caseMismatch.photos);
        Assert.Null(people[2]);
        // A null photo becomes an empty string in its place, so the photos after it keep their
        // positions.
        Assert.Equal(["", "http://h/3.png"], people[3]!.photos);

        // The null person is still in the array here, so writing has to cope with empty slots too.
        var again = JsonHelper.FromJson<GameController.FakeUserData?>(JsonHelper.ToJson(people));
        Assert.Equal(w1.photos, again[0]!.photos);
        Assert.Equal("Amaka", again[0]!.name);
    }

    /// <summary>
    /// Ages must be whole numbers that fit an int: 27.5 has a fraction and 99999999999 is above
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{\"Items\":[{\"age\":\"27\"}]}")]
    [InlineData("{\"Items\":[{\"age\":27.5}]}")]
    [InlineData("{\"Items\":[{\"age\":99999999999}]}")]
    [InlineData("{\"Items\":[{\"id\":5}]}")]
    [InlineData("{\"Items\":[{\"photos\":\"http://h/1.png\"}]}")]
    [InlineData("{\"Items\":[[]]}")]
    [InlineData("{\"Items\":[\"w1\"]}")]
    public void APersonThatCannotBeReadFailsTheList(string json) =>
        Assert.False(JsonHelper.TryFromJson<GameController.FakeUserData?>(json, out _));

    [Fact]
    public void ABareArrayIsReadAsItsEnvelopeWouldBe()
    {
        Assert.True(JsonHelper.TryFromJsonArrayText<string>("[\"a\",\"b\"]", out var items));
        Assert.Equal(["a", "b"], items);
        // The text is spliced into the envelope as it is, so what the envelope makes of it counts.
        Assert.True(JsonHelper.TryFromJsonArrayText<string>("[],\"Items\":[\"c\"]", out var spliced));
        // The spliced text reads {"Items":[],"Items":["c"]}, and the later of the two members
        // wins.
        Assert.Equal(["c"], spliced);
        Assert.False(JsonHelper.TryFromJsonArrayText<string>("[\"a\"", out _));
        // Empty text leaves Items without a value, which is not valid JSON, so it is refused and
        // not read as an empty list.
        Assert.False(JsonHelper.TryFromJsonArrayText<string>("", out _));
    }

    [Fact]
    public void OtherRecordTypesGoThroughTheGenericSerializer()
    {
        // Sample has public fields and no properties, so this also shows that fields are written,
        // in the order they are declared.
        var text = JsonHelper.ToJson(new[] { new Sample { Text = "t", Number = 3 } });
        Assert.Equal("{\"Items\":[{\"Text\":\"t\",\"Number\":3}]}", text);
        var back = JsonHelper.FromJson<Sample>(text);
        Assert.Equal(3, back[0].Number);
        Assert.False(JsonHelper.TryFromJson<Sample>("[]", out _));
    }

    public sealed class Sample
    {
        public string Text = "";
        public int Number;
    }
}
