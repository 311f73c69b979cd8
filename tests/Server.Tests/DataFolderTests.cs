/*
 * Checks what a server makes of the files in its data folder: two JSON lists and a photos
 * directory. Most tests create a TempDataFolder, start a host on it through Hosts.StartAsync,
 * request a list or photo over HTTP and compare the answer; two call PhotoFiles.Resolve and
 * PeopleFolder.Parse directly. Several change the folder while the server runs, to show that the
 * next answer follows the disk. Each test that uses a folder makes its own, so such edits do not
 * reach other tests.
 */
using System.Net;
using System.Text.Json;
using Dating.Server.People;

namespace Dating.Server.Tests;

/// <summary>Serving a data folder of one's own, on both hosts: unsafe photo names, stored entries and broken list files.</summary>
public sealed class DataFolderTests
{
    /// <summary>
    /// The paths try to climb out with encoded slashes, encoded dots, a backslash, plain dots and
    /// an absolute path; the last one aims at the list file beside the photos directory.
    /// </summary>
    public static TheoryData<HostKind, string> EscapingPaths =>
        Hosts.With("/photos/..%2Fsecret.jpg", "/photos/%2E%2E%2Fsecret.jpg", "/photos/..%5Csecret.jpg", "/photos/../secret.jpg", "/photos/%2Ftmp%2Fsecret.jpg", "/photos/..%2Ffemale.json");

    /// <summary>
    /// Each text breaks the list in a different way: a wrong type for age, id or photos, a missing
    /// closing bracket, an object at the top, a null person, an empty file, a second value after
    /// the first, a fractional age.
    /// </summary>
    public static TheoryData<HostKind, string> BrokenLists => Hosts.With(
        """[{"id":"f1","name":"A","age":"twenty","sex":"female","photos":[]}]""",
        """[{"id":"f1","name":"A","age":20,"sex":"female","photos":[]}""",
        """{"Items":[]}""",
        "[null]",
        "",
        "[] []",
        """[{"id":"f1","age":2.5}]""",
        """[{"id":"f1","photos":"a.jpg"}]""",
        """[{"id":"f1","photos":[1]}]""",
        """[{"id":7}]""");

    public static TheoryData<HostKind> Both => Hosts.Both;

    [Theory]
    [MemberData(nameof(EscapingPaths))]
    public async Task PhotoNamesThatLeaveThePhotoFolderAreRefused(HostKind kind, string rawPath)
    {
        // The list holds a person so that a leaked female.json would contain "id", which gives the
        // last body check something to find.
        using var data = new TempDataFolder(female: """[{"id":"a","name":"A","age":20,"sex":"female","photos":[]}]""");
        await using var server = await Hosts.StartAsync(kind, data.Path, new LogLines());

        // The path goes out raw because a Uri would collapse "/photos/../secret.jpg" to
        // "/secret.jpg" before sending, and the server would not see the dots.
        var (status, body) = await RawHttp.GetAsync(server.BaseUrl, rawPath);

        // The exact refusal status is left open, so the body is checked too: neither the secret's
        // text nor list data may appear in it.
        Assert.NotEqual(200, status);
        Assert.DoesNotContain("SECRET", body, StringComparison.Ordinal);
        Assert.DoesNotContain("\"id\"", body, StringComparison.Ordinal);
        // An ordinary photo must still be served, otherwise a server that refuses every photo
        // would pass.
        Assert.Equal(200, (await RawHttp.GetAsync(server.BaseUrl, "/photos/ok.jpg")).Status);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public async Task AMissingPhotoOrAFolderWithAPhotosNameIsNotFound(HostKind kind)
    {
        using var data = new TempDataFolder();
        // A directory with a valid photo name passes any check of the name alone, so the 404 must
        // come from looking at what is on disk.
        Directory.CreateDirectory(Path.Combine(data.Path, "photos", "folder.jpg"));
        await using var server = await Hosts.StartAsync(kind, data.Path, new LogLines());

        Assert.Equal(404, (await RawHttp.GetAsync(server.BaseUrl, "/photos/folder.jpg")).Status);
        Assert.Equal(404, (await RawHttp.GetAsync(server.BaseUrl, "/photos/missing.jpg")).Status);
    }

    /// <summary>
    /// The extension may be in either case, but a separator, a colon, a double dot, a missing stem
    /// or another extension refuses the name. "a..jpg" is refused although it could not leave the
    /// folder.
    /// </summary>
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
        // The test puts no file here, so a non-null result means that the name is acceptable, not
        // that the photo exists.
        var root = Path.Combine(Path.GetTempPath(), "photos");
        var path = PhotoFiles.Resolve(root, name, out _);
        Assert.Equal(served, path != null);
        if (path != null)
        {
            Assert.Equal(Path.Combine(root, name), path);
        }
    }

    [Theory]
    [MemberData(nameof(Both))]
    public async Task StoredPhotoEntriesBecomeUrlsOnThisServerAndUnsafeOnesAreLeftOut(HostKind kind)
    {
        using var data = new TempDataFolder(male: """
            [{"id":"m1","name":"Ödön","age":33,"sex":"male","extra":true,
              "photos":["ok.jpg","../secret.jpg","https://pictures.example/p.jpg","file:///etc/passwd","javascript:alert(1)"]}]
            """);
        await using var server = await Hosts.StartAsync(kind, data.Path, new LogLines());
        using var client = new HttpClient();

        using var doc = JsonDocument.Parse(await client.GetStringAsync(server.MaleListUrl));

        var person = doc.RootElement[0];
        Assert.Equal("Ödön", person.GetProperty("name").GetString());
        Assert.Equal(33, person.GetProperty("age").GetInt32());
        // An unknown member in the stored list does not make it fail, but it is not passed on to
        // clients either.
        Assert.False(person.TryGetProperty("extra", out _));
        // Of the five stored entries two remain, in stored order: the plain name gains this
        // server's address, and the https address is kept as written. The climbing name and the
        // file and javascript schemes are dropped without failing the person.
        Assert.Equal(
            [server.BaseUrl + "/photos/ok.jpg", "https://pictures.example/p.jpg"],
            person.GetProperty("photos").EnumerateArray().Select(p => p.GetString()));
    }

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public async Task ABrokenListFileAnswersAServerErrorAndIsLogged(HostKind kind, string female)
    {
        var log = new LogLines();
        using var data = new TempDataFolder(female: female);
        await using var server = await Hosts.StartAsync(kind, data.Path, log);
        using var client = new HttpClient();

        // Both lists are asked of the same server, to show that a broken female list leaves the
        // male list working.
        using var broken = await client.GetAsync(server.FemaleListUrl);
        using var fine = await client.GetAsync(server.MaleListUrl);

        Assert.Equal(HttpStatusCode.InternalServerError, broken.StatusCode);
        Assert.Equal("[]", await fine.Content.ReadAsStringAsync());
        await log.WaitForAsync(l => l.StartsWith("error: The female list cannot be served", StringComparison.Ordinal), "saying why the list fails");
    }

    [Fact]
    public void ListsWithABomCommentsTrailingCommasAndRepeatedMembersAreRead()
    {
        var text = "\uFEFF/* two */ [{\"id\":\"a\",\"age\":1,\"age\":30,\"extra\":{\"deep\":[1,{}]},\"photos\":[\"a.jpg\",null,],},\n"
            + "{\"id\":null,\"name\":\"B\\u00e9\",\"photos\":null}, // last\n]";

        var people = PeopleFolder.Parse(System.Text.Encoding.UTF8.GetBytes(text));

        Assert.NotNull(people);
        Assert.Equal(2, people.Count);
        // Age is given as 1 and then 30; the last value wins.
        Assert.Equal(("a", 30), (people[0].Id, people[0].Age));
        // A null inside photos survives parsing as an entry, whereas a null in place of the whole
        // array becomes an empty list, as the last assertion shows.
        Assert.Equal(["a.jpg", null], people[0].Photos);
        Assert.Equal((null, "Bé"), (people[1].Id, people[1].Name));
        Assert.Empty(people[1].Photos);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public async Task AMissingDataFolderStopsTheStart(HostKind kind)
    {
        var missing = Path.Combine(Path.GetTempPath(), "dating-server-missing-" + Guid.NewGuid().ToString("N"));
        // The failure has to come out of the start itself, not at the first request.
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => Hosts.StartAsync(kind, missing, new LogLines()));
    }

    [Theory]
    [MemberData(nameof(Both))]
    public async Task HealthSaysWhetherBothListsAreThere(HostKind kind)
    {
        using var data = new TempDataFolder();
        await using var server = await Hosts.StartAsync(kind, data.Path, new LogLines());

        Assert.Equal((200, "ok"), await RawHttp.GetAsync(server.BaseUrl, "/health"));
        // Deleting the list under a running server shows that health looks at the folder when
        // asked, not just at the start.
        File.Delete(Path.Combine(data.Path, "male.json"));
        Assert.Equal((503, "missing: male.json"), await RawHttp.GetAsync(server.BaseUrl, "/health"));
    }

    [Theory]
    [MemberData(nameof(Both))]
    public async Task InstancesThatShareADataFolderAgreeOnAPhotosTagAndDate(HostKind kind)
    {
        using var data = new TempDataFolder();
        await using var one = await Hosts.StartAsync(kind, data.Path, new LogLines());
        // Both servers run at once on one folder, so a tag built from anything particular to an
        // instance, such as its start time or a random value, would differ.
        await using var two = await Hosts.StartAsync(kind, data.Path, new LogLines());
        using var client = new HttpClient();

        using var first = await client.GetAsync(one.BaseUrl + "/photos/ok.jpg");
        using var second = await client.GetAsync(two.BaseUrl + "/photos/ok.jpg");

        // Checked first because two absent tags would also compare equal.
        Assert.NotNull(first.Headers.ETag);
        Assert.Equal(first.Headers.ETag, second.Headers.ETag);
        Assert.Equal(first.Content.Headers.LastModified, second.Content.Headers.LastModified);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public async Task AnEditedListShowsAtTheNextRequestEvenAtTheSameLength(HostKind kind)
    {
        using var data = new TempDataFolder(female: """[{"id":"f1","name":"Ana","age":20,"sex":"female","photos":["ok.jpg"]}]""");
        await using var server = await Hosts.StartAsync(kind, data.Path, new LogLines());
        using var client = new HttpClient();
        Assert.Contains("\"Ana\"", await client.GetStringAsync(server.FemaleListUrl), StringComparison.Ordinal);
        // The second request gives a list kept from the first a chance to be used before the file
        // changes.
        Assert.Contains("\"Ana\"", await client.GetStringAsync(server.FemaleListUrl), StringComparison.Ordinal);

        // "Ana" and "Eva" have the same number of letters, so the file keeps its length and a
        // change test based on length alone would still answer "Ana".
        File.WriteAllText(Path.Combine(data.Path, "female.json"), """[{"id":"f1","name":"Eva","age":20,"sex":"female","photos":["ok.jpg"]}]""");

        Assert.Contains("\"Eva\"", await client.GetStringAsync(server.FemaleListUrl), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public async Task AReplacedPhotoIsServedAtTheNextRequestEvenAtTheSameLength(HostKind kind)
    {
        using var data = new TempDataFolder();
        await using var server = await Hosts.StartAsync(kind, data.Path, new LogLines());
        using var client = new HttpClient();
        var url = server.BaseUrl + "/photos/ok.jpg";
        Assert.Equal([0xFF, 0xD8, 0xFF, 0xD9], await client.GetByteArrayAsync(url));
        Assert.Equal([0xFF, 0xD8, 0xFF, 0xD9], await client.GetByteArrayAsync(url));

        // One byte of four differs, so the length again gives no hint of the change.
        File.WriteAllBytes(Path.Combine(data.Path, "photos", "ok.jpg"), [0xFF, 0xD8, 0x00, 0xD9]);

        Assert.Equal([0xFF, 0xD8, 0x00, 0xD9], await client.GetByteArrayAsync(url));
    }
}
