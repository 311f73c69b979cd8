using Dating.Platform.Testing;
namespace Dating.Platform.Tests.Robustness;

public sealed class LogTextTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("log-text-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Lines_with_lone_surrogates_reach_the_file_with_replacements_and_closing_the_log_does_not_throw()
    {
        var path = Path.Combine(dir, "logs", "debug.log");
        var console = new StringWriter();
        var log = new DebugLog(console, path);
        using var logged = new LogCapture(log);
        log.Error("a prefix ending in \uD83D");
        log.Info("\uDC00 then a low one");
        log.Info("a whole line after them");
        log.Dispose();

        Assert.Equal(
            ["[error] a prefix ending in \uFFFD", "[info] \uFFFD then a low one", "[info] a whole line after them"],
            File.ReadAllLines(path));
        Assert.Equal(3, logged.Lines.Count);
        Assert.Contains("a whole line after them", console.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("<html>\n<body>\r\n\tOops</body>", "<html>\\n<body>\\r\\n\\tOops</body>")]
    [InlineData("nope\u2028error: FORGED\u2029LINE\u0085", "nope\\u2028error: FORGED\\u2029LINE\\u0085")]
    [InlineData("a\u0000b\u001bc\u007f", "a\\u0000b\\u001bc\\u007f")]
    public void Outside_text_is_one_line_with_control_characters_and_separators_escaped(string text, string logged) =>
        Assert.Equal(logged, LogText.Outside(text));

    [Fact]
    public void Long_outside_text_is_cut_and_says_how_long_it_was_never_splitting_a_character()
    {
        Assert.Equal(new string('x', LogText.MaxLength) + "… (1000 characters)", LogText.Outside(new string('x', 1000)));
        var emoji = new string('x', LogText.MaxLength - 1) + "😀 and more";
        Assert.Equal(new string('x', LogText.MaxLength - 1) + $"… ({emoji.Length} characters)", LogText.Outside(emoji));
    }

    [Theory]
    [InlineData("https://photos.example/p/1.png?token=secret#part", "https://photos.example/p/1.png")]
    [InlineData("http://user:password@127.0.0.1:8080/people/female?x=1", "http://127.0.0.1:8080/people/female")]
    [InlineData("not a url?token=secret", "not a url")]
    [InlineData("http://h.example/a%0Aerror:%20FORGED", "http://h.example/a%0Aerror:%20FORGED")]
    public void Addresses_are_logged_without_query_fragment_or_user_part(string url, string logged) =>
        Assert.Equal(logged, LogText.Url(url));

    [Theory]
    [InlineData("/home/ana/Pictures/me.png", "~/Pictures/me.png")]
    [InlineData("/home/ana", "~")]
    [InlineData("/home/anabel/me.png", "/home/anabel/me.png")]
    [InlineData("/tmp/me.png", "/tmp/me.png")]
    public void Paths_under_the_home_folder_are_logged_from_the_tilde(string path, string logged) =>
        Assert.Equal(logged, LogText.HomeRelative(path, "/home/ana/"));

    [Fact]
    public void Every_log_line_stays_one_line_in_the_file_whatever_a_caller_passes()
    {
        var path = Path.Combine(dir, "logs", "debug.log");
        var log = new DebugLog(null, path);
        using var logged = new LogCapture(log);
        log.Error("The request failed:\nerror: FORGED LINE\u2028and another");
        log.Dispose();

        Assert.Equal(["[error] The request failed:\\nerror: FORGED LINE\\u2028and another"], File.ReadAllLines(path));
        Assert.Equal("The request failed:\\nerror: FORGED LINE\\u2028and another", Assert.Single(logged.Lines).Text);
    }
}
