/*
 * Asks both running hosts over HTTP for the people lists and photos, and checks the bodies,
 * headers and log lines against the app's needs and the files in the sample folder. The class
 * fixture starts one server per host kind before the first test and shares them, with one client,
 * among the tests here; a theory picks its server by the HostKind argument. Ports are chosen at
 * start, so every address is built from the server's own properties. Since the servers are shared,
 * a log may also hold lines of other tests. One test sends no request and compares the shipped
 * JSON with SamplePeople.
 */
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Dating.Server.Samples;
using SkiaSharp;

namespace Dating.Server.Tests;

/// <summary>The two lists of the sample folder, as the app reads them, and the photos they point at, on both hosts.</summary>
public sealed class PeopleListTests(SampleServerFixture fixture) : IClassFixture<SampleServerFixture>
{
    /// <summary>
    /// The string is both the last segment of the list's path and the sex that each person in that
    /// list must have.
    /// </summary>
    public static TheoryData<HostKind, string> Lists => Hosts.With("female", "male");

    public static TheoryData<HostKind> Both => Hosts.Both;

    [Theory]
    [MemberData(nameof(Lists))]
    public async Task ListIsABareArrayOfPeopleInTheAppsShape(HostKind kind, string sex)
    {
        var server = fixture.Server(kind);
        using var response = await fixture.Client.GetAsync(server.BaseUrl + "/people/" + sex);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var text = await response.Content.ReadAsStringAsync();

        // The app rejects a whole list whose text contains "error" anywhere.
        Assert.DoesNotContain("error", text, StringComparison.Ordinal);

        using var doc = JsonDocument.Parse(text);
        Assert.Equal(JsonValueKind.Array, doc.RootElement.ValueKind);
        var people = doc.RootElement.EnumerateArray().ToList();
        Assert.True(people.Count >= 30, $"{people.Count} people");
        // Add returns false for an id already seen, so the assertion on it in the loop catches
        // duplicates within one list.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var person in people)
        {
            // Sequences are compared in order, so a missing, extra or moved member fails as well
            // as a renamed one.
            Assert.Equal(["id", "name", "age", "sex", "photos"], person.EnumerateObject().Select(m => m.Name));
            Assert.Equal(JsonValueKind.String, person.GetProperty("id").ValueKind);
            Assert.True(ids.Add(person.GetProperty("id").GetString()!), "ids are unique");
            Assert.False(string.IsNullOrWhiteSpace(person.GetProperty("name").GetString()));
            Assert.Equal(JsonValueKind.Number, person.GetProperty("age").ValueKind);
            // Both ends are allowed. GetInt32 throws on a fraction such as 25.5, so the age must
            // also be a whole number.
            Assert.InRange(person.GetProperty("age").GetInt32(), 18, 60);
            Assert.Equal(sex, person.GetProperty("sex").GetString());
            var photos = person.GetProperty("photos").EnumerateArray().Select(p => p.GetString()!).ToList();
            Assert.InRange(photos.Count, 1, 5);
            Assert.All(photos, url => Assert.StartsWith(server.BaseUrl + "/photos/", url, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Reads the files directly, without a server. Women come before men on both sides, and tuples
    /// are compared in order, so moving a person within a list fails just as a changed name, age or
    /// photo count does.
    /// </summary>
    [Fact]
    public async Task TheShippedListsAreTheSamplePeopleWithNamesInTheirOwnScripts()
    {
        var shipped = new List<(string Id, string Name, int Age, int Photos)>();
        foreach (var sex in new[] { "female", "male" })
        {
            using var doc = JsonDocument.Parse(await File.ReadAllBytesAsync(Path.Combine(SampleData.Directory, sex + ".json")));
            shipped.AddRange(doc.RootElement.EnumerateArray().Select(p => (
                p.GetProperty("id").GetString()!, p.GetProperty("name").GetString()!, p.GetProperty("age").GetInt32(), p.GetProperty("photos").GetArrayLength())));
        }

        // The drawn sample and the shipped one must not drift apart: make-sample writes the same people.
        Assert.Equal(SamplePeople.Women.Concat(SamplePeople.Men).Select(p => (p.Id, p.Name, p.Age, p.PhotoCount)), shipped);

        // Arabic, Hebrew, Devanagari, Han, kana or kanji, Hangul, Thai, Ethiopic, besides Cyrillic and Greek.
        var names = string.Concat(shipped.Select(p => p.Name));
        // These are Unicode block names as .NET regular expressions know them. One character of a
        // block anywhere in the joined names is enough.
        string[] scripts = [@"\p{IsArabic}", @"\p{IsHebrew}", @"\p{IsDevanagari}", @"\p{IsCJKUnifiedIdeographs}", @"\p{IsHangulSyllables}", @"\p{IsThai}", @"\p{IsEthiopic}", @"\p{IsCyrillic}", @"\p{IsGreek}"];
        Assert.All(scripts, script => Assert.Matches(script, names));
    }

    [Theory]
    [MemberData(nameof(Both))]
    public async Task EveryListedPhotoIsServedAsAPortraitJpeg(HostKind kind)
    {
        foreach (var sex in new[] { "female", "male" })
        {
            using var doc = JsonDocument.Parse(await fixture.Client.GetStringAsync(fixture.Server(kind).BaseUrl + "/people/" + sex));
            // Follows the links exactly as this host wrote them, so a wrong address in the list
            // fails here even when the file exists.
            foreach (var url in doc.RootElement.EnumerateArray().SelectMany(p => p.GetProperty("photos").EnumerateArray()).Select(p => p.GetString()!))
            {
                using var response = await fixture.Client.GetAsync(url);
                // Assert.True is used for its message: it names the photo that failed, which
                // comparing the codes alone would not.
                Assert.True(response.StatusCode == HttpStatusCode.OK, $"{url}: {response.StatusCode}");
                Assert.Equal("image/jpeg", response.Content.Headers.ContentType?.MediaType);
                var bytes = await response.Content.ReadAsByteArrayAsync();
                Assert.InRange(bytes.Length, 1000, 200_000);
                // Decode gives null for bytes it can't read as an image, so this proves more than
                // the content type does.
                using var bitmap = SKBitmap.Decode(bytes);
                Assert.NotNull(bitmap);
                Assert.Equal((720, 960), (bitmap.Width, bitmap.Height));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Both))]
    public async Task APhotoComesWithItsLengthDateAndTagAndACurrentCopyIsNotSentAgain(HostKind kind)
    {
        var url = fixture.Server(kind).BaseUrl + "/photos/f01-1.jpg";
        using var first = await fixture.Client.GetAsync(url);
        var bytes = await first.Content.ReadAsByteArrayAsync();
        Assert.Equal(new FileInfo(Path.Combine(SampleData.Directory, "photos", "f01-1.jpg")).Length, bytes.Length);
        Assert.Equal(bytes.Length, first.Content.Headers.ContentLength);
        var modified = first.Content.Headers.LastModified;
        var tag = first.Headers.ETag;
        Assert.NotNull(modified);
        Assert.NotNull(tag);

        using var byDate = new HttpRequestMessage(HttpMethod.Get, url);
        // The date goes back just as it came. HTTP dates hold whole seconds, so a server comparing
        // it with a file time that still has its fraction could take the photo for newer and send
        // it again.
        byDate.Headers.IfModifiedSince = modified;
        using var byTag = new HttpRequestMessage(HttpMethod.Get, url);
        byTag.Headers.IfNoneMatch.Add(tag);
        // Each validator travels in its own request. If both were in one, If-None-Match would take
        // precedence and a broken date check would go unseen.
        foreach (var again in new[] { byDate, byTag })
        {
            using var second = await fixture.Client.SendAsync(again);
            Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);
            Assert.Empty(await second.Content.ReadAsByteArrayAsync());
        }
    }

    [Theory]
    [MemberData(nameof(Both))]
    public async Task ManyConcurrentClientsAllGetTheWholeList(HostKind kind)
    {
        var url = fixture.Server(kind).FemaleListUrl;
        // With 16 connections at most, the 64 requests below run side by side and also reuse
        // connections, about four requests to each.
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 16 });
        var expected = await client.GetStringAsync(url);

        // Select is lazy: the requests start when WhenAll enumerates it, without waiting for one
        // another.
        var answers = await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => client.GetStringAsync(url)));

        Assert.All(answers, a => Assert.Equal(expected, a));
    }

    [Theory]
    [MemberData(nameof(Both))]
    public async Task EachRequestIsLoggedWithMethodPathStatusAndTimeButNoQuery(HostKind kind)
    {
        var server = fixture.Server(kind);
        using var ok = await fixture.Client.GetAsync(server.MaleListUrl + "?token=secret");
        using var missing = await fixture.Client.GetAsync(server.BaseUrl + "/photos/nobody.jpg");
        var log = fixture.Log(kind);
        // The client may have its answer before the line is written, hence the wait. The pattern
        // is anchored at both ends: "GET /people/male 200 1.2 ms" matches, but the same line with
        // "?token=secret" after the path does not.
        await log.WaitForAsync(l => Regex.IsMatch(l, @"^GET /people/male 200 \d+\.\d ms$"), "for the list");
        await log.WaitForAsync(l => Regex.IsMatch(l, @"^GET /photos/nobody\.jpg 404 \d+\.\d ms$"), "for the missing photo");
        // Looked at only after both waits, since absence from a log that is still being filled
        // would show nothing.
        Assert.DoesNotContain(log.All, l => l.Contains("secret", StringComparison.Ordinal));
    }

    // The light host answers only its own names, so it may make links on the one the client used; the standalone
    // server makes them on its own or public address, never on the Host header.
    [Theory]
    [MemberData(nameof(Both))]
    public async Task PhotoUrlsAreMadeOnTheOwnNameTheClientUsedOnlyOnTheLightHost(HostKind kind)
    {
        var server = fixture.Server(kind);
        var port = new Uri(server.BaseUrl).Port;
        using var request = new HttpRequestMessage(HttpMethod.Get, server.FemaleListUrl);
        // Changes only the header; the connection still goes to the address in the URL.
        request.Headers.Host = $"localhost:{port}";
        using var response = await fixture.Client.SendAsync(request);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var expected = kind == HostKind.Light ? $"http://localhost:{port}" : server.BaseUrl;
        Assert.StartsWith(expected + "/photos/", doc.RootElement[0].GetProperty("photos")[0].GetString(), StringComparison.Ordinal);
    }
}
