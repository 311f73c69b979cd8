/*
 * Checks JsonTree.Parse, which turns text into nodes that can be read by position, by member name
 * or as a scalar. The tests cover lookup, scalar values, the strict and lenient modes, refused
 * text and deep nesting. Reading a scalar as a type it does not have gives 0, null or false rather
 * than an exception.
 */
using Dating.Platform.Json;
using Xunit;

namespace Dating.Platform.Tests.Json;

public class JsonTreeTests
{
    [Fact]
    public void ArrayAndObjectKeepOrderAndTheFirstMemberOfANameWins()
    {
        var root = JsonTree.Parse("""[{"b":1,"a":"x","b":2}, 3, true]""");
        Assert.True(root.IsArray);
        Assert.Equal(3, root.Count);
        var row = root[0];
        // Both members named b are kept in Names. Looking up by name gives the first (1), while
        // position 2 still reaches the second (2); JsonRecord, by contrast, lets the last one win.
        Assert.Equal(["b", "a", "b"], row.Names);
        Assert.Equal(1f, row["b"]!.Number);
        Assert.Equal(2f, row[2].Number);
        Assert.Null(row["c"]);
        Assert.Equal(3f, root[1].Number);
        Assert.True(root[2].AsBool);

        var obj = JsonTree.Parse("""{"x":"1","y":[]}""");
        Assert.Equal(2, obj.Children.Count);
        // On an object, a number indexes members by position, so 0 is x.
        Assert.Equal("1", obj[0].Text);
    }

    [Theory]
    [InlineData("\"a\\nb\\u0041\\\"\"", JsonTreeKind.String, 0f, "a\\nb\\u0041\\\"", false)]
    [InlineData("\"\"", JsonTreeKind.String, 0f, "", false)]
    [InlineData("2.7", JsonTreeKind.Number, 2.7f, null, false)]
    [InlineData("-1e3", JsonTreeKind.Number, -1000f, null, false)]
    [InlineData("1e400", JsonTreeKind.Number, float.PositiveInfinity, null, false)]
    [InlineData("true", JsonTreeKind.Bool, 0f, null, true)]
    [InlineData("false", JsonTreeKind.Bool, 0f, null, false)]
    [InlineData("null", JsonTreeKind.Null, 0f, null, false)]
    [InlineData("\"5\"", JsonTreeKind.String, 0f, "5", false)]
    public void ScalarsGiveTheirNumberTextAndTruthValue(string json, JsonTreeKind kind, float number, string? text, bool truth)
    {
        var v = JsonTree.Parse(json);
        Assert.Equal(kind, v.Kind);
        Assert.Equal(number, v.Number);
        Assert.Equal(text, v.Text);
        Assert.Equal(truth, v.AsBool);
        Assert.Empty(v.Children);
        Assert.Empty(v.Names);
    }

    [Theory]
    [InlineData("[1,2,]")]
    [InlineData("[1 /* c */, 2]")]
    [InlineData("// c\n{\"a\":1,}")]
    public void NonStrictModeTakesCommentsAndTrailingCommas(string json)
    {
        Assert.NotEmpty(JsonTree.Parse(json, strict: false).Children);
        Assert.Throws<FormatException>(() => JsonTree.Parse(json, strict: true));
    }

    /// <summary>
    /// Parsed in lenient mode, so these fail even where comments and trailing commas are allowed.
    /// The last row holds a raw control character inside a string.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[1,2")]
    [InlineData("[1] [2]")]
    [InlineData("{a:1}")]
    [InlineData("'x'")]
    [InlineData("not json")]
    [InlineData("[\"\u0001\"]")]
    public void TextThatIsNotJsonThrowsFormatException(string json)
    {
        Assert.Throws<FormatException>(() => JsonTree.Parse(json, strict: false));
    }

    [Fact]
    public void DeepNestingNeedsNoCallStackAndHonoursAGivenLimit()
    {
        // A parser that called itself once per level would risk a stack overflow here, which ends
        // the whole test process.
        const int depth = 200_000;
        var json = new string('[', depth) + "1" + new string(']', depth);
        var v = JsonTree.Parse(json, strict: false);
        // v is already the outermost array, so depth - 1 steps lead to the innermost one, whose
        // only item is the 1.
        for (var i = 1; i < depth; i++)
        {
            v = v[0];
        }
        Assert.Equal(1f, v[0].Number);

        // The limit counts arrays, not the number inside them: two levels pass a limit of 2 and
        // three do not.
        Assert.Throws<FormatException>(() => JsonTree.Parse("[[[1]]]", maxDepth: 2));
        Assert.Equal(1f, JsonTree.Parse("[[1]]", maxDepth: 2)[0][0].Number);
    }
}
