/*
 * Feeds each file from BrokenPictures to three places that load pictures: a listed person's photo,
 * a gallery pick for the album, and the first avatar at registration. The first test serves the
 * files over HTTP from HostileServer; the other two write them to disk and let a staged chooser
 * return the path. Each pairs the damage with something that must stay intact, namely a good
 * second photo, the existing album or the previous avatar sprite. All end by checking that no log
 * line contains "failed:".
 */
using Dating.App;
using Dating.App.Tests.Profile;
using Dating.Platform.Devices.Gallery;
using Xunit;

namespace Dating.App.Tests.Robustness;

/// <summary>Corrupt and truncated PNG and JPEG files as photos of listed people and as gallery picks.</summary>
public sealed class PictureFaultTests
{
    public static TheoryData<string> Broken => BrokenPictures.Names;

    [Theory]
    [MemberData(nameof(Broken))]
    public async Task ABrokenPhotoLeavesAnEmptySlotALogLineAndACardThatBrowses(string broken)
    {
        await using var server = await HostileServer.StartAsync();
        server.Answers["/p/bad"] = new HostileServer.Bytes(BrokenPictures.Make(broken), "image/png");
        server.Answers["/p/good"] = new HostileServer.Bytes(BrokenPictures.Jpeg(80, 60), "image/jpeg");
        // Person writes URL where the server's address belongs, since the port is known only once
        // the server runs; Replace fills it in.
        server.Text("/people/female", $"[{Person("w1", "bad", "good")},{Person("w2", "good")}]".Replace("URL", server.BaseUrl, StringComparison.Ordinal));
        server.Text("/people/male", "[]");
        using var app = AppRun.Create().Registered(Sex.Male).Launch(server.FemaleUrl, server.MaleUrl).UntilListsExamined();

        var w1 = GameController.currentFakeUser!;
        Assert.Equal("w1", w1.ID);
        // The broken photo keeps its slot as null, so the good one stays at index 1. The log
        // counts from one, which makes slot 0 "Photo 1".
        Assert.Null(w1.photos![0]);
        Assert.Equal(80, w1.photos[1]!.Width);
        Assert.Contains(app.Errors, e => e.StartsWith("Photo 1 of w1 could not be loaded from " + server.Url("/p/bad") + ": The ", StringComparison.Ordinal) && e.Contains("picture", StringComparison.Ordinal));
        Assert.True(app.Ui.nextBtn.Interactable && app.Ui.backBtn.Interactable);
        Assert.Equal("ID: w1", app.Ui.viewIds[0].Content);

        app.Press(app.Ui.nextBtn);
        Assert.Equal(80, app.Ui.mainVeiwImage[0].Sprite!.Texture.Width);
        app.Press(app.Ui.backBtn);
        // Leaving the card and coming back must not fetch the broken file again.
        Assert.Equal(1, server.Requests.Count(r => r == "/p/bad"));
        Assert.DoesNotContain(app.Errors, e => e.Contains("failed:", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public async Task ABrokenGalleryPickAddsNoTileAndKeepsTheAlbumAndTheStorePaired(string broken)
    {
        var app = await ProfileApp.StartAsync();
        await using var _app = app;
        var good = app.Photo("good.png", 40, 30);
        var bad = Path.Combine(app.Pictures, "bad.png");
        File.WriteAllBytes(bad, BrokenPictures.Make(broken));
        // Two identical picks are staged, one for the avatar button and one for the add button.
        app.Registered(Sex.Female, good).WithChooser(ChooserOutcome.Picked(bad), ChooserOutcome.Picked(bad)).Launch();
        app.OpenSettings();

        app.Click("ChangeAvatarButton");
        app.UntilPicked();
        app.Click("AddPhoto");
        app.UntilPicked();

        Assert.Contains("Couldn't load texture from " + bad, app.LogTexts);
        Assert.Equal([good], app.Profile.PhotoPaths);
        // 40 is the width of good.png, so the one tile left shows the old photo.
        Assert.Equal([40], app.TilePictures.Select(p => p.Width));
        app.Click("CloseSettingsButton");
        // The second slot must be empty: a path stored without a tile would put the store and the
        // album out of step.
        Assert.Equal(new[] { good, null }, app.StoredPhotos(2));
        Assert.DoesNotContain(app.LogTexts, e => e.Contains("failed:", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public async Task ABrokenFirstAvatarIsNotTakenIntoTheRegistration(string broken)
    {
        var app = await ProfileApp.StartAsync();
        await using var _app = app;
        var bad = Path.Combine(app.Pictures, "bad.jpg");
        File.WriteAllBytes(bad, BrokenPictures.Make(broken));
        app.WithChooser(ChooserOutcome.Picked(bad)).Launch();
        // Kept so that the sprite can be compared by reference after the pick; a blank replacement
        // would not pass.
        var before = app.Ui.myAvatarRegistrationField.Sprite;

        app.Click("AddPhotoButton");
        app.UntilPicked();

        Assert.Equal("", RegistrationForm.myFirstAvatarPath);
        Assert.Same(before, app.Ui.myAvatarRegistrationField.Sprite);
        Assert.DoesNotContain(app.LogTexts, e => e.Contains("failed:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds one person as JSON; the doubled braces are literal ones. Person("w1", "bad", "good")
    /// lists the photos URL/p/bad and URL/p/good, whose paths match the keys staged in
    /// server.Answers.
    /// </summary>
    private static string Person(string id, params string[] photos) =>
        $"{{\"id\":\"{id}\",\"name\":\"N{id}\",\"age\":30,\"sex\":\"female\",\"photos\":[{string.Join(",", photos.Select(p => $"\"URL/p/{p}\""))}]}}";
}
