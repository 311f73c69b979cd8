/*
 * Runs the app headless against a photo server holding one woman with eight photos, and checks how
 * the wheel and the keys move through them. Both tests begin with StartWithEightPhotos, which
 * waits until the lists are examined, and then own and dispose the server and the app. Every photo
 * has a different width, so the width of the previewed texture tells which photo is on screen.
 */
using Dating.Platform;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.App.Tests.Screens;

/// <summary>The wheel over every list of photos, and the arrow keys through a person's photos in the full-size view.</summary>
public sealed class ScrollAndStepTests
{
    /// <summary>
    /// Photo i is 200 + i wide: p1.png is 200, p8.png 207. The user is registered as a man so that
    /// the women's list, the one filled here, is on show.
    /// </summary>
    private static async Task<(PhotoServer Server, AppRun App)> StartWithEightPhotos()
    {
        var server = await PhotoServer.StartAsync();
        var names = Enumerable.Range(1, 8).Select(i => $"p{i}.png").ToArray();
        for (var i = 0; i < names.Length; i++)
        {
            server.AddPhoto(names[i], 200 + i, 140);
        }
        server.SetList("female", server.Person("w1", "female", names));
        var app = AppRun.Create().Registered(Sex.Male);
        app.Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();
        return (server, app);
    }

    [Fact]
    public async Task TheWheelScrollsTheDetailsAndTheViewersStripSideways()
    {
        var (server, app) = await StartWithEightPhotos();
        await using var _ = server;
        using var __ = app;
        var strip = app.Ui.contentViewInfo.Parent!.GetComponent<ScrollView>()!;
        app.Host.Step();
        // Checked before scrolling: a strip that fits could not move, and the next check would
        // fail for the wrong reason.
        Assert.True(strip.MaxOffset.X > 0, "eight tiles do not overflow the strip");
        app.Host.Scroll(app.Ui.contentViewInfo.Children[1], -2);
        Assert.True(strip.Offset.X > 0, "the wheel did not move the strip sideways");

        app.Host.Click(app.Find("DetailsButton"));
        app.Host.Step();
        var details = app.Ui.contentProfileInfo.Parent!.GetComponent<ScrollView>()!;
        Assert.True(details.MaxOffset.Y > 0, "eight photos do not overflow the details");
        app.Host.Scroll(app.Ui.contentProfileInfo.Children[0], -2);
        Assert.True(details.Offset.Y > 0, "the wheel over a photo did not scroll the details");
        var at = details.Offset.Y;
        app.Host.Scroll(app.Find("Summary"), -2);
        // The offset is above zero by now, so both further scrolling and a jump back to the top
        // would fail here.
        Assert.Equal(at, details.Offset.Y);
    }

    [Fact]
    public async Task TheArrowKeysStepThroughThePersonsPhotosInTheFullSizeView()
    {
        var (server, app) = await StartWithEightPhotos();
        await using var _ = server;
        using var __ = app;
        app.Host.Click(app.Ui.contentViewInfo.Children[1]);
        Assert.True(app.Ui.previewWindow.ActiveInHierarchy);
        // Turns the width back into a zero-based index: a texture 203 wide is photo 3.
        int Shown() => app.Ui.previewImage.Sprite!.Texture.Width - 200;
        Assert.Equal(1, Shown());
        app.Host.Press(Key.Right);
        Assert.Equal(2, Shown());
        app.Host.Press(Key.Left);
        app.Host.Press(Key.Left);
        app.Host.Press(Key.Left);
        // Three steps left from 2 go 1, 0, 7: stepping back from the first photo wraps to the
        // last.
        Assert.Equal(7, Shown());
        // The viewer under the preview does not take the keys.
        Assert.Equal("w1", app.OnShow);
        app.Host.Press(Key.Escape);
        Assert.False(app.Ui.previewWindow.ActiveInHierarchy);

        // The card's main photo steps through the card's strip.
        app.Host.Click(app.Find("MainPhoto"));
        Assert.Equal(0, Shown());
        app.Host.Press(Key.Right);
        Assert.Equal(1, Shown());
    }
}
