using System.Net;
using System.Text.Json;
using SkiaSharp;

namespace Dating.Server.Tests;

/// <summary>The two lists of the sample folder, as the app reads them, and the photos they point at.</summary>
public sealed class PeopleListTests(SampleServerFixture fixture) : IClassFixture<SampleServerFixture>
{
    [Theory]
    [InlineData("female")]
    [InlineData("male")]
    public async Task ListIsABareArrayOfPeopleInTheAppsShape(string sex)
    {
        using var response = await fixture.Client.GetAsync(fixture.Server.BaseUrl + "/people/" + sex);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var text = await response.Content.ReadAsStringAsync();

        // The app rejects a whole list whose text contains "error" anywhere.
        Assert.DoesNotContain("error", text, StringComparison.Ordinal);

        using var doc = JsonDocument.Parse(text);
        Assert.Equal(JsonValueKind.Array, doc.RootElement.ValueKind);
        var people = doc.RootElement.EnumerateArray().ToList();
        Assert.True(people.Count >= 30, $"{people.Count} people");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var person in people)
        {
            Assert.Equal(["id", "name", "age", "sex", "photos"], person.EnumerateObject().Select(m => m.Name));
            Assert.Equal(JsonValueKind.String, person.GetProperty("id").ValueKind);
            Assert.True(ids.Add(person.GetProperty("id").GetString()!), "ids are unique");
            Assert.False(string.IsNullOrWhiteSpace(person.GetProperty("name").GetString()));
            Assert.Equal(JsonValueKind.Number, person.GetProperty("age").ValueKind);
            Assert.InRange(person.GetProperty("age").GetInt32(), 18, 60);
            Assert.Equal(sex, person.GetProperty("sex").GetString());
            var photos = person.GetProperty("photos").EnumerateArray().Select(p => p.GetString()!).ToList();
            Assert.InRange(photos.Count, 1, 5);
            Assert.All(photos, url => Assert.StartsWith(fixture.Server.BaseUrl + "/photos/", url, StringComparison.Ordinal));
        }

        // Names from several scripts, not only ASCII.
        var names = string.Concat(people.Select(p => p.GetProperty("name").GetString()));
        Assert.Contains(names, c => c is >= 'А' and <= 'я');
        Assert.Contains(names, c => c is >= 'Α' and <= 'ω');
    }

    [Fact]
    public async Task EveryListedPhotoIsServedAsAPortraitJpeg()
    {
        foreach (var sex in new[] { "female", "male" })
        {
            using var doc = JsonDocument.Parse(await fixture.Client.GetStringAsync(fixture.Server.BaseUrl + "/people/" + sex));
            foreach (var url in doc.RootElement.EnumerateArray().SelectMany(p => p.GetProperty("photos").EnumerateArray()).Select(p => p.GetString()!))
            {
                using var response = await fixture.Client.GetAsync(url);
                Assert.True(response.StatusCode == HttpStatusCode.OK, $"{url}: {response.StatusCode}");
                Assert.Equal("image/jpeg", response.Content.Headers.ContentType?.MediaType);
                var bytes = await response.Content.ReadAsByteArrayAsync();
                Assert.InRange(bytes.Length, 1000, 200_000);
                using var bitmap = SKBitmap.Decode(bytes);
                Assert.NotNull(bitmap);
                Assert.Equal((720, 960), (bitmap.Width, bitmap.Height));
            }
        }
    }

    [Fact]
    public async Task PhotoUrlsFollowTheAddressTheClientUsed()
    {
        var port = new Uri(fixture.Server.BaseUrl).Port;
        using var request = new HttpRequestMessage(HttpMethod.Get, fixture.Server.FemaleListUrl);
        request.Headers.Host = $"localhost:{port}";
        using var response = await fixture.Client.SendAsync(request);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var first = doc.RootElement[0].GetProperty("photos")[0].GetString();
        Assert.StartsWith($"http://localhost:{port}/photos/", first, StringComparison.Ordinal);
    }

    [Fact]
    public async Task EachRequestIsLoggedWithMethodPathStatusAndTime()
    {
        using var ok = await fixture.Client.GetAsync(fixture.Server.MaleListUrl);
        using var missing = await fixture.Client.GetAsync(fixture.Server.BaseUrl + "/photos/nobody.jpg");
        Assert.Contains(fixture.Log, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^GET /people/male 200 \d+\.\d ms$"));
        Assert.Contains(fixture.Log, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^GET /photos/nobody\.jpg 404 \d+\.\d ms$"));
    }
}
