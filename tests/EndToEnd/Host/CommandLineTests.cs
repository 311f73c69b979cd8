/*
 * Feeds argument arrays to CommandLine.Parse and compares the properties of the result, so no
 * process or window is started. Refused input is expected back as text in Error, not as an
 * exception, and Error is null when the arguments are accepted. The effective list URLs and
 * NeedsEmbeddedServer are derived from several flags together, so they are checked on
 * combinations.
 */
using Dating.Desktop;

namespace Dating.EndToEnd.Host;

/// <summary>The executable's flags: what they set, how the list URLs come out, and what is refused.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void FlagsAreReadWithSpaceOrEqualsAndTheListUrlsFollowTheServer()
    {
        var c = CommandLine.Parse(["--data-dir", "/tmp/d", "--server=http://10.0.0.5:8080/", "--male-url", "https://lists.example/men",
            "--screenshot", "a.png", "--frames", "3", "--exit-after", "2.5", "--screenshot-dir", "shots", "--picker", "app", "--ads", "http://127.0.0.1:9/"]);
        Assert.Null(c.Error);
        Assert.Equal("/tmp/d", c.DataDirectory);
        // The server was given with a trailing slash, and the path is joined with a single one.
        // The explicit male URL below wins over the address derived from the server.
        Assert.Equal("http://10.0.0.5:8080/people/female", c.EffectiveFemaleUrl);
        Assert.Equal("https://lists.example/men", c.EffectiveMaleUrl);
        Assert.False(c.NeedsEmbeddedServer);
        Assert.Equal(("a.png", 3, 2.5, "shots", "app", "http://127.0.0.1:9/"), (c.Screenshot, c.Frames, c.ExitAfter, c.ScreenshotDirectory, c.Picker, c.Ads));
    }

    [Fact]
    public void WithoutAServerBothListsComeFromTheEmbeddedOneUnlessBothAreGiven()
    {
        Assert.True(CommandLine.Parse([]).NeedsEmbeddedServer);
        // One list URL is not enough: the other list still has to come from somewhere.
        Assert.True(CommandLine.Parse(["--female-url", "http://a/f"]).NeedsEmbeddedServer);
        Assert.False(CommandLine.Parse(["--female-url", "http://a/f", "--male-url", "http://a/m"]).NeedsEmbeddedServer);
    }

    /// <summary>
    /// Each string is split at single spaces, so no value here can hold a space. "--data-dir="
    /// stays one argument with an empty value, while a bare "--server" has none at all, hence the
    /// different messages.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option --bogus.")]
    [InlineData("--server", "--server needs a value.")]
    [InlineData("--server file:///etc/passwd", "--server needs an http or https URL, not 'file:///etc/passwd'.")]
    [InlineData("--female-url javascript:alert(1)", "--female-url needs an http or https URL, not 'javascript:alert(1)'.")]
    [InlineData("--ads not-a-url", "--ads needs an http or https URL, not 'not-a-url'.")]
    [InlineData("--screenshot a.png --frames 0", "--frames needs a number from 1, not '0'.")]
    [InlineData("--frames 5", "--frames goes with --screenshot.")]
    [InlineData("--exit-after -1", "--exit-after needs a number from 0, not '-1'.")]
    [InlineData("--exit-after soon", "--exit-after needs a number from 0, not 'soon'.")]
    [InlineData("--data-dir=", "--data-dir needs a directory.")]
    public void BadArgumentsAreRefusedWithAReason(string args, string error) =>
        Assert.Equal(error, CommandLine.Parse(args.Split(' ')).Error);
}
