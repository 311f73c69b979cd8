/*
 * Checks how an argument list becomes a ServerCommand, by calling ServerCommand.Parse directly and
 * reading the resulting Kind, Options, Target and Error. The cases go from valid input to refused
 * input, and the last theory checks the address handed to the server's own clients. The tests
 * share no state, so their order does not matter.
 */
namespace Dating.Server.Tests;

/// <summary>The standalone program's arguments.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void NoArgumentsServeTheSampleOnTheDefaultAddress()
    {
        var command = ServerCommand.Parse([]);
        Assert.Equal(ServerCommandKind.Run, command.Kind);
        Assert.Equal(SampleData.Directory, command.Options.DataDirectory);
        Assert.Equal(ServerCommand.DefaultUrls, command.Options.Urls);
    }

    /// <summary>
    /// The rows cover both spellings, a value as the next argument and a value joined by '='. The
    /// second also passes two addresses, which stay one string with the ';' inside.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data", "people", "--urls", "http://127.0.0.1:5001" }, "people", "http://127.0.0.1:5001")]
    [InlineData(new[] { "--data=people", "--urls=http://0.0.0.0:0;http://[::1]:0" }, "people", "http://0.0.0.0:0;http://[::1]:0")]
    public void DataAndUrlsAreTaken(string[] args, string data, string urls)
    {
        var command = ServerCommand.Parse(args);
        Assert.Equal(ServerCommandKind.Run, command.Kind);
        // The folder is expected as an absolute path, resolved against the current directory,
        // while the addresses come back unchanged.
        Assert.Equal(Path.GetFullPath(data), command.Options.DataDirectory);
        Assert.Equal(urls, command.Options.Urls);
    }

    [Fact]
    public void SettingsAndTheSampleMakerAreRecognised()
    {
        var run = ServerCommand.Parse(["--set", "ads.fill=0.5", "--set=sheets.book=demo=1"]);
        // Only the first '=' of a setting separates name from value: "sheets.book=demo=1" gives
        // the name "sheets.book" and the value "demo=1".
        Assert.Equal("0.5", run.Options.Settings["ads.fill"]);
        Assert.Equal("demo=1", run.Options.Settings["sheets.book"]);

        var make = ServerCommand.Parse(["make-sample", "out"]);
        Assert.Equal((ServerCommandKind.MakeSample, "out"), (make.Kind, make.Target));
        Assert.Equal(ServerCommandKind.Help, ServerCommand.Parse(["--help"]).Kind);
    }

    [Theory]
    [InlineData("--data")]
    [InlineData("--data=")]
    [InlineData("--urls ftp://127.0.0.1:21")]
    [InlineData("--urls 127.0.0.1:5000")]
    [InlineData("--set novalue")]
    [InlineData("--port 5000")]
    [InlineData("serve")]
    [InlineData("make-sample")]
    [InlineData("make-sample a b")]
    public void BadArgumentsAreRefusedWithAReason(string args)
    {
        // Splitting at spaces makes "make-sample a b" three arguments and "--data" one with no
        // value, so a row cannot express an argument that itself contains a space.
        var command = ServerCommand.Parse(args.Split(' '));
        Assert.Equal(ServerCommandKind.Invalid, command.Kind);
        Assert.False(string.IsNullOrEmpty(command.Error));
    }

    [Theory]
    [InlineData("http://127.0.0.1:40123/", "http://127.0.0.1:40123")]
    [InlineData("http://0.0.0.0:5000", "http://127.0.0.1:5000")]
    [InlineData("http://[::]:5000", "http://[::1]:5000")]
    [InlineData("http://+:5000", "http://127.0.0.1:5000")]
    public void TheBaseUrlIsOneTheServersOwnClientsCanReach(string bound, string expected) =>
        Assert.Equal(expected, Standalone.ClientAddress.Of(bound));
}
