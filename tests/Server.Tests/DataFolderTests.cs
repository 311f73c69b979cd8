using System.Net;
using System.Text.Json;
using Dating.Server.People;

namespace Dating.Server.Tests;

/// <summary>Serving a data folder of one's own: unsafe photo names, stored entries and broken list files.</summary>
public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/photos/..%2Fsecret.jpg")]
    [InlineData("/photos/%2E%2E%2Fsecret.jpg")]
    [InlineData("/photos/..%5Csecret.jpg")]
    [InlineData("/photos/../secret.jpg")]
    [InlineData("/photos/%2Ftmp%2Fsecret.jpg")]
    [InlineData("/photos/..%2Ffemale.json")]
    public async Task PhotoNamesThatLeaveThePhotoFolderAreRefused(string rawPath)
    {
        using var data = new TempDataFolder(female: """[{"id":"a","name":"A","age":20,"sex":"female","photos":[]}]""");
        await using var server = await DatingServer.StartAsync(new ServerOptions { DataDirectory = data.Path, Log = _ => { } });

        var (status, body) = await RawHttp.GetAsync(server.BaseUrl, rawPath);

        Assert.NotEqual(200, status);
        Assert.DoesNotContain("SECRET", body, StringComparison.Ordinal);
        Assert.DoesNotContain("\"id\"", body, StringComparison.Ordinal);
        Assert.Equal(200, (await RawHttp.GetAsync(server.BaseUrl, "/photos/ok.jpg")).Status);
    }

    [Theory]
    [InlineData("ok.jpg", true)]
    [InlineData("f01-1.JPEG", true)]
    [InlineData("../secret.jpg", false)]
    [InlineData("..\\secret.jpg", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("sub/ok.jpg", false)]
    [InlineData("C:secret.jpg", false)]
    [InlineData("ok.jpg:stream", false)]
    [InlineData(".jpg", false)]
    [InlineData("a..jpg", false)]
    [InlineData("female.json", false)]
    [InlineData("", false)]
    public void OnlyPlainPictureNamesResolveAndOnlyInsideThePhotoFolder(string name, bool served)
    {
        var root = Path.Combine(Path.GetTempPath(), "photos");
        var path = PhotoFiles.Resolve(root, name, out _);
        Assert.Equal(served, path != null);
        if (path != null)
        {
            Assert.Equal(Path.Combine(root, name), path);
        }
    }

    [Fact]
    public async Task StoredPhotoEntriesBecomeUrlsOnThisServerAndUnsafeOnesAreLeftOut()
    {
        using var data = new TempDataFolder(male: """
            [{"id":"m1","name":"Ödön","age":33,"sex":"male","extra":true,
              "photos":["ok.jpg","../secret.jpg","https://pictures.example/p.jpg","file:///etc/passwd","javascript:alert(1)"]}]
            """);
        await using var server = await DatingServer.StartAsync(new ServerOptions { DataDirectory = data.Path, Log = _ => { } });
        using var client = new HttpClient();

        using var doc = JsonDocument.Parse(await client.GetStringAsync(server.MaleListUrl));

        var person = doc.RootElement[0];
        Assert.Equal("Ödön", person.GetProperty("name").GetString());
        Assert.Equal(33, person.GetProperty("age").GetInt32());
        Assert.False(person.TryGetProperty("extra", out _));
        Assert.Equal(
            [server.BaseUrl + "/photos/ok.jpg", "https://pictures.example/p.jpg"],
            person.GetProperty("photos").EnumerateArray().Select(p => p.GetString()));
    }

    [Theory]
    [InlineData("""[{"id":"f1","name":"A","age":"twenty","sex":"female","photos":[]}]""")]
    [InlineData("""[{"id":"f1","name":"A","age":20,"sex":"female","photos":[]}""")]
    [InlineData("""{"Items":[]}""")]
    [InlineData("[null]")]
    [InlineData("")]
    [InlineData("[] []")]
    [InlineData("""[{"id":"f1","age":2.5}]""")]
    [InlineData("""[{"id":"f1","photos":"a.jpg"}]""")]
    [InlineData("""[{"id":"f1","photos":[1]}]""")]
    [InlineData("""[{"id":7}]""")]
    public async Task ABrokenListFileAnswersAServerErrorAndIsLogged(string female)
    {
        var log = new List<string>();
        using var data = new TempDataFolder(female: female);
        await using var server = await DatingServer.StartAsync(new ServerOptions
        {
            DataDirectory = data.Path,
            Log = line =>
            {
                lock (log)
                {
                    log.Add(line);
                }
            },
        });
        using var client = new HttpClient();

        using var broken = await client.GetAsync(server.FemaleListUrl);
        using var fine = await client.GetAsync(server.MaleListUrl);

        Assert.Equal(HttpStatusCode.InternalServerError, broken.StatusCode);
        Assert.Equal("[]", await fine.Content.ReadAsStringAsync());
        lock (log)
        {
            Assert.Contains(log, l => l.StartsWith("error: The female list cannot be served", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ListsWithABomCommentsTrailingCommasAndRepeatedMembersAreRead()
    {
        var text = "\uFEFF/* two */ [{\"id\":\"a\",\"age\":1,\"age\":30,\"extra\":{\"deep\":[1,{}]},\"photos\":[\"a.jpg\",null,],},\n"
            + "{\"id\":null,\"name\":\"B\\u00e9\",\"photos\":null}, // last\n]";

        var people = PeopleFolder.Parse(System.Text.Encoding.UTF8.GetBytes(text));

        Assert.NotNull(people);
        Assert.Equal(2, people.Count);
        Assert.Equal(("a", 30), (people[0].Id, people[0].Age));
        Assert.Equal(["a.jpg", null], people[0].Photos);
        Assert.Equal((null, "Bé"), (people[1].Id, people[1].Name));
        Assert.Empty(people[1].Photos);
    }

    [Fact]
    public async Task AMissingDataFolderStopsTheStart()
    {
        var missing = Path.Combine(Path.GetTempPath(), "dating-server-missing-" + Guid.NewGuid().ToString("N"));
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => DatingServer.StartAsync(new ServerOptions { DataDirectory = missing, Log = _ => { } }));
    }
}
