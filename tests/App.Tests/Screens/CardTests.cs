/*
 * Drives the card against a PhotoServer that can hold a photo back and counts the requests for it,
 * so that a test can stop at a chosen moment of loading. Start returns as soon as a person is on
 * show, with photos possibly still on their way; Settled then waits for the rest, while Release
 * lets a held photo go. Photos are told apart by their texture width, so the numbers in the
 * assertions stand for particular files. The person on show is read from the static
 * GameController.currentFakeUser.
 */
using Dating.App;
using Dating.Platform;
using Dating.Platform.Testing;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.App.Tests.Screens;

/// <summary>The profile card as a user sees it while people are put on show and their photos arrive.</summary>
public class CardTests
{
    /// <summary>
    /// The stage action runs before Launch, so lists, photos and holds are ready for the first
    /// request. The caller owns both results and must dispose them, the app before the server. The
    /// user's own sex decides which list is browsed: a man sees the women's.
    /// </summary>
    private static async Task<(PhotoServer Server, AppRun App)> Start(Action<PhotoServer> stage, Sex own = Sex.Male)
    {
        var server = await PhotoServer.StartAsync();
        stage(server);
        var app = AppRun.Create().Registered(own);
        app.Host.BackgroundWait = TimeSpan.FromMilliseconds(50);
        app.Launch(server.FemaleUrl, server.MaleUrl);
        // Waits only for a person, not for photos; waiting for everything here would never end in
        // the tests that hold a photo back.
        app.Host.RunUntil(() => GameController.currentFakeUser != null, "a person on show");
        return (server, app);
    }

    /// <summary>
    /// Each photo has its own width, and all are small enough to be shown without scaling, so 101,
    /// 102, 103 and 90 identify them.
    /// </summary>
    private static void ThreePhotos(PhotoServer s)
    {
        s.AddPhoto("a1.png", 101, 140);
        s.AddPhoto("a2.png", 102, 140);
        s.AddPhoto("a3.png", 103, 140);
        s.AddPhoto("b1.png", 90, 120);
        s.SetList("female", s.Person("w1", "female", "a1.png", "a2.png", "a3.png"), s.Person("w2", "female", "b1.png"));
    }

    /// <summary>
    /// One number for each tile in strip order, with 0 for a tile that has no picture: [101, 0, 0]
    /// means that only the first of three loaded.
    /// </summary>
    private static int[] TileWidths(ScreenObject strip) =>
        [.. strip.Children.Select(t => t.GetComponent<UserProfileItem>()!.image.Sprite?.Texture.Width ?? 0)];

    [Fact]
    public async Task ThreePhotosArriveInUrlOrderAndBrowsingWaitsForTheFirst()
    {
        var (server, app) = await Start(s =>
        {
            ThreePhotos(s);
            s.Hold("a1.png");
            s.Hold("a2.png");
        });
        // Named _ and __, these are still real variables and not discards. They are disposed in
        // reverse order, so the app closes while its server is still running.
        await using var _ = server;
        using var __ = app;
        var ui = app.Ui;
        // With a1.png held, three frames must change nothing: browsing stays off and the texts
        // stay empty although the person is already chosen.
        app.Host.Step(3);
        Assert.False(ui.nextBtn.Interactable);
        Assert.False(ui.backBtn.Interactable);
        Assert.True(ui.loadingImage.ActiveSelf);
        Assert.All(ui.viewName.Concat(ui.viewIds).Concat(ui.viewAge).Concat(ui.viewLikes), t => Assert.Equal("", t.Content));
        // The placeholder shows until the photo covers it, and is not drawn under the photo.
        var placeholder = ui.mainVeiwImage[0].Owner.Parent!.Parent!.Children.Single(c => c.Name == "Placeholder").GetComponent<Image>()!;
        Assert.Equal(1, placeholder.Color.A);

        server.Release("a1.png");
        app.Host.RunUntil(() => ui.nextBtn.Interactable, "browsing to come back with the first photo");
        Assert.True(ui.backBtn.Interactable);
        // The first photo is enough to give browsing back, but the loading image stays while
        // a2.png is held.
        Assert.True(ui.loadingImage.ActiveSelf);
        // The placeholder turns transparent only in a frame after the photo is set, hence one more
        // step.
        app.Host.Step();
        Assert.Equal(0, placeholder.Color.A);
        Assert.Equal(101, ui.mainVeiwImage[0].Sprite!.Texture.Width);
        Assert.All(ui.viewIds, t => Assert.Equal("ID: w1", t.Content));
        Assert.All(ui.viewName, t => Assert.Equal("Nw1,", t.Content));
        Assert.All(ui.viewAge, t => Assert.Equal("31", t.Content));
        // The list sent by the server gives no expected number here, so the text is compared with
        // the count held by the person.
        Assert.All(ui.viewLikes, t => Assert.Equal(GameController.currentFakeUser!.likes.ToString(System.Globalization.CultureInfo.InvariantCulture), t.Content));
        Assert.All(ui.viewSex, i => Assert.Same(ui.sexFemaleSprite, i.Sprite));
        // Tiles appear as photos arrive: one so far, not three with two empty.
        Assert.Equal([101], TileWidths(ui.contentViewInfo));

        server.Release("a2.png");
        app.Settled();
        // The order of requests is checked as well as that of the tiles, since tiles in order
        // would not prove that the files were asked for in order.
        Assert.Equal(["a1.png", "a2.png", "a3.png"], server.PhotoRequests);
        Assert.Equal([101, 102, 103], TileWidths(ui.contentViewInfo));
        Assert.Equal([101, 102, 103], TileWidths(ui.contentProfileInfo));
        Assert.True(GameController.currentFakeUser!.isAlreadyLoaded);
    }

    [Fact]
    public async Task MovingOnAfterTheFirstPhotoAndComingBackFetchesOnlyTheMissingOnes()
    {
        var (server, app) = await Start(s =>
        {
            ThreePhotos(s);
            s.Hold("a2.png");
        });
        await using var _ = server;
        using var __ = app;
        var ui = app.Ui;
        // Browsing is possible at this point because a1.png is in; a2.png is still held, so w1 is
        // left half loaded.
        app.Host.RunUntil(() => ui.nextBtn.Interactable, "the first photo");
        app.Press(ui.nextBtn);
        Assert.Equal("w2", app.OnShow);
        // Released only after w1 has left the screen, so the answer comes too late for the first
        // visit.
        server.Release("a2.png");
        app.Press(ui.backBtn);

        Assert.Equal("w1", app.OnShow);
        Assert.Equal(1, server.Count("a1.png"));
        // Asked for twice: once on the visit that was cut short and once on the return. The first
        // photo is not asked for again.
        Assert.Equal(2, server.Count("a2.png"));
        Assert.Equal(1, server.Count("a3.png"));
        Assert.Equal([101, 102, 103], TileWidths(ui.contentViewInfo));
        Assert.Equal(101, ui.mainVeiwImage[0].Sprite!.Texture.Width);
    }

    [Fact]
    public async Task ALoadedPersonShownAgainIsDrawnFromKeptFilesWithoutARequest()
    {
        var (server, app) = await Start(ThreePhotos);
        await using var _ = server;
        using var __ = app;
        var ui = app.Ui;
        app.Settled();
        var w1 = GameController.currentFakeUser!;
        // Copies the references before moving on, because leaving the person sets the entries of
        // photos to null, and the old pictures could then no longer be checked for release.
        var first = w1.photos!.ToArray();
        app.Press(ui.nextBtn);

        // The person who left the screen keeps the downloaded files but no decoded pixels.
        Assert.All(first, p => Assert.True(p!.IsReleased));
        Assert.All(w1.photos!, p => Assert.Null(p));
        Assert.All(w1.photoFiles!, f => Assert.NotEmpty(f!));

        // Counted after the move to w2, so that w2's own photo is not held against the return to
        // w1.
        var requests = server.PhotoRequests.Count;
        app.Press(ui.backBtn);
        Assert.Equal(requests, server.PhotoRequests.Count);
        Assert.Equal([101, 102, 103], TileWidths(ui.contentViewInfo));
        Assert.Equal([101, 102, 103], TileWidths(ui.contentProfileInfo));
        Assert.Equal("ID: w1", ui.viewIds[0].Content);
        Assert.Equal(101, ui.mainVeiwImage[0].Sprite!.Texture.Width);
        Assert.True(ui.nextBtn.Interactable);
    }

    [Fact]
    public async Task APersonWithoutPhotosLeavesTheTextsEmptyAndBrowsingOn()
    {
        var (server, app) = await Start(s => s.SetList("female", s.Person("w0", "female")));
        await using var _ = server;
        using var __ = app;
        var ui = app.Ui;
        app.Settled();
        Assert.Empty(server.PhotoRequests);
        // The texts are filled in with the first photo. With no photo to come they stay empty, yet
        // browsing must not wait for one.
        Assert.Equal("", ui.viewIds[0].Content);
        Assert.Equal("", ui.viewName[0].Content);
        Assert.True(ui.nextBtn.Interactable);
        Assert.True(ui.backBtn.Interactable);
        Assert.False(ui.loadingImage.ActiveSelf);
        Assert.Empty(ui.contentViewInfo.Children);
    }

    [Fact]
    public async Task PhotosThatFailOrDoNotDecodeLeaveEmptyTilesALogLineAndAUsableCard()
    {
        var (server, app) = await Start(s =>
        {
            s.AddPhoto("a1.png", 101, 140);
            // Two kinds of failure: a2.png is never added, so the server answers 404, while a3.png
            // arrives with status 200 but cannot be decoded.
            s.Photos["a3.png"] = (200, "not a picture at all"u8.ToArray());
            s.AddPhoto("b1.png", 90, 120);
            s.SetList("female", s.Person("w1", "female", "a1.png", "a2.png", "a3.png"), s.Person("w2", "female", "b1.png"));
        });
        await using var _ = server;
        using var __ = app;
        var ui = app.Ui;
        app.Settled();
        // A failed photo keeps its place as an empty tile, so the later ones do not move up.
        Assert.Equal([101, 0, 0], TileWidths(ui.contentViewInfo));
        Assert.Equal([101, 0, 0], TileWidths(ui.contentProfileInfo));
        Assert.Contains(app.Errors, e => e.StartsWith("Photo 2 of w1 could not be loaded", StringComparison.Ordinal) && e.Contains("404", StringComparison.Ordinal));
        Assert.Contains(app.Errors, e => e.StartsWith("Photo 3 of w1 could not be loaded", StringComparison.Ordinal));
        Assert.Equal("ID: w1", ui.viewIds[0].Content);

        app.Press(ui.nextBtn);
        Assert.Equal("w2", app.OnShow);
        app.Press(ui.backBtn);
        // Still one request after coming back: a photo that failed is not asked for again on the
        // next visit.
        Assert.Equal(1, server.Count("a2.png"));
        Assert.Equal([101, 0, 0], TileWidths(ui.contentViewInfo));
    }

    [Fact]
    public async Task WithNobodyToShowTheCardSaysSoAndStaysUsable()
    {
        // Start cannot be used here, since it waits for a person on show and none will come.
        await using var server = await PhotoServer.StartAsync();
        using var app = AppRun.Create().Registered(Sex.Male).Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();
        var ui = app.Ui;
        Assert.Null(app.OnShow);
        Assert.True(ui.emptyCardNotice!.ActiveInHierarchy);
        Assert.Null(ui.mainVeiwImage[0].Sprite);
        Assert.Equal("", ui.viewIds[0].Content);
        Assert.True(ui.nextBtn.Interactable);
        app.Press(ui.nextBtn);
        Assert.Null(app.OnShow);
        Assert.DoesNotContain(app.Errors, e => e.Contains("failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Of these values only "male" gives the male icon; "other" falls to the female one. The person
    /// is served in the men's list each time, so the icon must follow the profile and not the list
    /// it came from.
    /// </summary>
    [Theory]
    [InlineData("male", false)]
    [InlineData("Female", true)]
    [InlineData("other", true)]
    public async Task TheGenderIconFollowsTheProfilesGender(string sex, bool female)
    {
        var (server, app) = await Start(s =>
        {
            s.AddPhoto("m1.png", 100, 100);
            s.SetList("male", s.Person("m1", sex, "m1.png"));
        }, own: Sex.Female);
        await using var _ = server;
        using var __ = app;
        var ui = app.Ui;
        app.Settled();
        Assert.All(ui.viewSex, i => Assert.Same(female ? ui.sexFemaleSprite : ui.sexMaleSprite, i.Sprite));
    }

    [Fact]
    public async Task PhotosAreDecodedNoLargerThanTheCardAndTheWindowNeedAndTheSettingAllows()
    {
        var (server, app) = await Start(s =>
        {
            s.AddPhoto("big.png", 2000, 1500);
            s.AddPhoto("big2.png", 1500, 2000);
            s.SetList("female", s.Person("w1", "female", "big.png"), s.Person("w2", "female", "big2.png"));
        });
        await using var _ = server;
        using var __ = app;
        app.Settled();
        // A landscape photo covers the card's height (556 of the 450 x 900 window) and no more.
        var shown = app.Ui.mainVeiwImage[0].Sprite!.Texture;
        // At a height of 556 the width is 2000 * 556 / 1500 = 741.3, rounded up to 742 so that the
        // card is still covered.
        Assert.Equal((742, 556), (shown.Width, shown.Height));

        // In a large window the setting's 1,280 bounds a portrait photo before the window's width would.
        app.Runtime.Screen = new ScreenInfo(1800, 3000, 2);
        // The window has grown before w2 is put on show, so the new size counts when its photo is
        // decoded.
        app.Press(app.Ui.nextBtn);
        shown = app.Ui.mainVeiwImage[0].Sprite!.Texture;
        // The longer side is held to 1,280, which makes the width 1500 * 1280 / 2000 = 960.
        Assert.Equal((960, 1280), (shown.Width, shown.Height));
    }

    /// <summary>
    /// The same photo once opaque and once partly transparent, because making the kept file smaller
    /// must not lose the alpha channel.
    /// </summary>
    [Theory]
    [InlineData((byte)255, false)]
    [InlineData((byte)160, true)]
    public async Task A_large_download_is_kept_smaller_at_the_photo_size_limit_with_its_transparency(byte alpha, bool seeThrough)
    {
        var (server, app) = await Start(s =>
        {
            s.AddPhoto("big.png", 2000, 1500, alpha: alpha);
            s.SetList("female", s.Person("w1", "female", "big.png"));
        });
        await using var _ = server;
        using var __ = app;
        app.Settled();
        // Shown at the card's 742 x 556 in this window, but kept at the setting's 1,280 for a larger one.
        Assert.Equal((742, 556), (app.Ui.mainVeiwImage[0].Sprite!.Texture.Width, app.Ui.mainVeiwImage[0].Sprite!.Texture.Height));
        var files = GameController.currentFakeUser!.photoFiles!;
        var downloaded = server.Photos["big.png"].Body.Length;
        // The kept file is replaced by a smaller one some time after the photo is shown, so the
        // test waits for the entry in this array to become shorter than the download.
        app.Host.RunUntil(() => files[0]!.Length < downloaded, "the kept file to shrink");
        var kept = PictureDecoder.Decode(files[0]!, 0)!;
        Assert.Equal((1280, 960), (kept.Width, kept.Height));
        // Pixels take four bytes with alpha last, so bytes 3, 7, 11 and so on are the alphas. The
        // transparent case asks only for some value other than 255, not for exactly 160.
        var alphas = kept.Pixels!.Where((_, k) => k % 4 == 3).Distinct().ToArray();
        Assert.Equal(seeThrough, alphas.Any(a => a != 255));
    }

    [Fact]
    public async Task TappingATileOpensThePreviewWithThatPicture()
    {
        var (server, app) = await Start(ThreePhotos);
        await using var _ = server;
        using var __ = app;
        var ui = app.Ui;
        app.Settled();
        var tile = ui.contentViewInfo.Children[2].GetComponent<UserProfileItem>()!;
        app.Host.Click(tile);
        Assert.True(ui.previewWindow.ActiveSelf);
        // The preview must use the tile's own sprite object, not a second one with the same
        // picture.
        Assert.Same(tile.image.Sprite, ui.previewImage.Sprite);
        // Tapping the open preview closes it.
        app.Host.Click(ui.previewImage);
        Assert.False(ui.previewWindow.ActiveSelf);
    }
}
