/*
 * Checks how a book gets from the cache text into the static book store through the
 * VexaroCloudHelper component. The first test covers finding or making that component, and the
 * rest cover the two ways of reading. A text addressed by a file path is read before the call
 * returns, while one addressed by a URL is fetched by a web request whose result comes when the
 * test host runs further frames. In both cases the callback receives true or false, and the store
 * is then examined.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Dating.Sheets.Tests;

public class CacheFileTests : SheetsFixture
{
    [Fact]
    public void InstanceFindsTheSceneComponentOrMakesACloudHelperObject()
    {
        // With no component in any scene, the first access makes an object for it; the second must
        // return that same component.
        var made = VexaroCloudHelper.Instance;
        Assert.Equal("CloudHelper", made.Owner.Name);
        Assert.Same(made, VexaroCloudHelper.Instance);

        // Clearing the field forces a new search, which has to find the living component rather
        // than make a second one.
        VexaroCloudHelper.instance = null;
        Assert.Same(made, VexaroCloudHelper.Instance);
        made.Owner.Destroy();
        // The frame is run so that the destroyed object is gone before the next search.
        Host.Step();

        VexaroCloudHelper.instance = null;
        VexaroCloudHelper? inScene = null;
        Host.LoadScene("S", s => inScene = s.CreateRoot("holder").AddComponent<VexaroCloudHelper>());
        Assert.Same(inScene, VexaroCloudHelper.Instance);
    }

    [Fact]
    public void AReadFromAFileEndsWithinTheCall()
    {
        // Nothing has been shipped yet, so the callback gets false within the call and no line is
        // logged.
        var results = new List<bool>();
        VexaroCloudHelper.Instance.ReadBookFromFile("B", results.Add);
        Assert.Equal([false], results);
        Assert.Empty(Lines);

        Ship(Book("B", ("s", "[]")));
        // The callback may be null; the book is stored all the same.
        VexaroCloudHelper.Instance.ReadBookFromFile("B", null);
        AssertStored("B", ["s"], ["[]"]);
        VexaroCloudHelper.Instance.ReadBookFromFile("B", results.Add);
        Assert.Equal([false, true], results);
    }

    [Fact]
    public void TheShippedSampleHoldsTheSampleBook()
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, VexaroCloudHelper.FileName));
        Assert.True(VexaroCloud.ParseFromString("demo-book", shipped));
        Assert.True(VexaroCloud.HasSheet("demo-book", "Levels"));
    }

    [Fact]
    public async Task AnAssetsDirectoryAddressedAsAUrlIsReadByAWebRequestInALaterFrame()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system choose a free port, so the real address can be read only after
        // the start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        await using var app = builder.Build();
        app.MapGet("/assets/spreadsheets.txt", () => Book("B", ("s", "[]")));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

        using var host = new Platform.Testing.TestHost(assetsDirectory: address + "/assets");
        var results = new List<bool>();
        VexaroCloudHelper.Instance.ReadBookFromFile("B", results.Add);
        // Nothing may be reported inside the call itself; the frames that RunUntil runs bring the
        // answer.
        Assert.Empty(results);
        host.RunUntil(() => results.Count > 0, "the read of the cache text by URL");
        Assert.Equal([true], results);
        AssertStored("B", ["s"], ["[]"]);

        VexaroCloudHelper.Instance.ReadBookFromFile("missing", results.Add);
        host.RunUntil(() => results.Count > 1, "the second read");
        Assert.False(results[1]);
        Assert.Contains(host.Logged.Lines, l => l.Level == Platform.LogLevel.Error && l.Text == "<color=red>Книга (missing) не найдена в локальном файле</color>");

        // A read whose component goes while the request travels still ends, with false.
        VexaroCloudHelper.Instance.ReadBookFromFile("B", results.Add);
        VexaroCloudHelper.Instance.Owner.Destroy();
        Assert.Equal([true, false, false], results);
        // The false came from Destroy itself, before another frame ran; three more frames show
        // that the abandoned request does not report again.
        host.Step(3);
        Assert.Equal(3, results.Count);
    }
}
