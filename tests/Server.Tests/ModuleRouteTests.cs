/*
 * Checks the ad and spreadsheet routes over HTTP, running every case against both the light and
 * the standalone host so that the two cannot drift apart. The theory data supplies the host kind,
 * and the shared fixture supplies the running server of that kind and an HTTP client. Successful
 * answers are parsed as JSON and followed up, while refusals are compared by status alone.
 */
using System.Net;
using System.Text.Json;

namespace Dating.Server.Tests;

/// <summary>The demo ad network's and the spreadsheet service's routes, as their clients use them, on both hosts.</summary>
public sealed class ModuleRouteTests(SampleServerFixture fixture) : IClassFixture<SampleServerFixture>
{
    /// <summary>
    /// Eight rows on two hosts make 16 cases. A missing or repeated book is a bad request, 400,
    /// while a single unknown one is 404; the encoded "../../etc" is treated as just another
    /// unknown name.
    /// </summary>
    public static TheoryData<HostKind, (string Query, int Status)> Refusals => Hosts.With(
        ("/ads/banner?app=someone-else&unit=demo-banner", 403),
        ("/ads/banner?app=demo-app&unit=demo-rewarded", 404),
        ("/ads/popup?app=demo-app&unit=demo-banner", 404),
        ("/ads/creatives/nothing.png", 404),
        ("/sheets", 400),
        ("/sheets?book=a&book=b", 400),
        ("/sheets?book=no-such-book", 404),
        ("/sheets?book=..%2F..%2Fetc", 404));

    public static TheoryData<HostKind> Both => Hosts.Both;

    [Theory]
    [MemberData(nameof(Both))]
    public async Task AnAdDescribesACreativeThatIsServedAsAPicture(HostKind kind)
    {
        var server = fixture.Server(kind);
        using var ad = JsonDocument.Parse(await fixture.Client.GetStringAsync(server.BaseUrl + "/ads/rewarded?app=demo-app&unit=demo-rewarded"));

        var image = ad.RootElement.GetProperty("image").GetString()!;
        Assert.StartsWith(server.BaseUrl + "/ads/creatives/", image, StringComparison.Ordinal);
        Assert.Equal(5, ad.RootElement.GetProperty("seconds").GetInt32());
        // Follows the link exactly as the ad gave it, so a wrong address in the JSON fails here.
        using var picture = await fixture.Client.GetAsync(image);
        Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        // The first four bytes of the PNG signature, checked because a correct content type alone
        // would not prove that a picture was sent.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, (await picture.Content.ReadAsByteArrayAsync())[..4]);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public async Task ABookIsEverySheetByNameWithItsRows(HostKind kind)
    {
        using var book = JsonDocument.Parse(await fixture.Client.GetStringAsync(fixture.Server(kind).BaseUrl + "/sheets?book=demo-book"));

        // The comparison covers order and count as well as names, so an extra sheet in the demo
        // book would fail it.
        Assert.Equal(["Levels", "Texts"], book.RootElement.EnumerateArray().Select(s => s.GetProperty("name").GetString()));
        Assert.All(book.RootElement.EnumerateArray(), s => Assert.Equal(JsonValueKind.Array, s.GetProperty("data").ValueKind));
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task AnUnknownAppUnitKindOrBookIsRefusedWithItsStatus(HostKind kind, (string Query, int Status) refusal)
    {
        var (status, _) = await RawHttp.GetAsync(fixture.Server(kind).BaseUrl, refusal.Query);
        Assert.Equal(refusal.Status, status);
    }
}
