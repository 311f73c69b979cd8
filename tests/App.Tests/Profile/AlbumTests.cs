/*
 * Drives the photo strip of the user's own profile on a test host and compares three records of
 * the same album: the paths in the profile, the tiles on screen and the stored photo keys. Open
 * prepares the picture files, the stored profile and the staged chooser, launches the app and
 * opens the settings. A test then stages an answer, clicks, and waits with UntilPicked before it
 * looks. The rule under test is that a pick in settings stays in memory until the window is closed
 * with its button, while a deletion or its undo is written at once.
 */
using Dating.App;
using Dating.Platform.Devices.Gallery;
using Xunit;

namespace Dating.App.Tests.Profile;

public sealed class AlbumTests
{
    /// <summary>
    /// The paths of the four picture files. All four exist on disk in each test that uses Open, but
    /// only the letters named in stored belong to the profile at launch.
    /// </summary>
    private sealed record Album(ProfileApp App, string A, string B, string C, string N);

    // A registered user with the stored photos named (of a, b, c), the settings window open; n is a further file.
    private static async Task<Album> Open(string stored, params ChooserOutcome[] picks)
    {
        var app = await ProfileApp.StartAsync();
        var files = new Dictionary<char, string>
        {
            ['a'] = app.Photo("a.png", 40, 30),
            ['b'] = app.Photo("b.png", 50, 30),
            ['c'] = app.Photo("c.png", 60, 30),
        };
        var n = app.Photo("new.png", 70, 30);
        // The stored keys and the chooser must be in place before Launch, which builds the strip
        // from them. The letters give the key order: "ab" puts a.png in UserImage0 and b.png in
        // UserImage1.
        app.Registered(Sex.Female, [.. stored.Select(ch => files[ch])]).WithChooser(picks).Launch();
        app.OpenSettings();
        return new Album(app, files['a'], files['b'], files['c'], n);
    }

    // Tiles are told apart by their pictures' widths: a 40, b 50, c 60, new 70.
    private static int[] TileWidths(ProfileApp app) => [.. app.TilePictures.Select(p => p.Width)];

    [Fact]
    public async Task A_picked_avatar_goes_first_and_reaches_the_store_at_the_next_valid_close()
    {
        var (app, a, b, _, n) = await Open("ab");
        await using var _app = app;
        app.Chooser!.Stage(ChooserOutcome.Picked(n));
        // Two tiles leave four add-photo slots; the picked third tile takes one, so three are
        // expected below.
        Assert.Equal(4, app.ShownSlots);

        app.Click("ChangeAvatarButton");
        app.UntilPicked();

        Assert.Equal([n, a, b], app.Profile.PhotoPaths);
        Assert.Equal([70, 40, 50], TileWidths(app));
        // The tile list and the children on screen are separate collections. This holds them to
        // the same order, with the tiles ahead of the add-photo slots.
        Assert.Equal(app.Profile.userProfileItems.Select(t => t.Owner), app.Ui.myContentViewInfo.Children.Take(3));
        Assert.Same(app.Profile.userProfileItems[0].image.Sprite, app.Ui.myAvatar.Sprite);
        Assert.Equal(3, app.ShownSlots);
        // The pick is not stored yet: the keys still hold a and b, and the third one is missing.
        Assert.Equal(new[] { a, b, null }, app.StoredPhotos(3));
        Assert.Contains("Permission result: Granted", app.LogTexts);
        Assert.Contains("Image path: " + n, app.LogTexts);

        // Closing with the button is the save. It shifts the keys, so n takes UserImage0, a moves
        // to UserImage1 and b to UserImage2.
        app.Click("CloseSettingsButton");
        Assert.Equal(new[] { n, a, b, null }, app.StoredPhotos());
    }

    [Fact]
    public async Task A_further_photo_goes_after_the_others()
    {
        var (app, a, b, _, n) = await Open("ab");
        await using var _app = app;
        app.Chooser!.Stage(ChooserOutcome.Picked(n));

        app.Click("AddPhoto");
        app.UntilPicked();

        Assert.Equal([a, b, n], app.Profile.PhotoPaths);
        Assert.Equal([40, 50, 70], TileWidths(app));
        // The avatar shares the sprite of the first tile, so a photo added at the end leaves it
        // alone.
        Assert.Same(app.Profile.userProfileItems[0].image.Sprite, app.Ui.myAvatar.Sprite);
    }

    /// <summary>
    /// The first two outcomes bring no path. The third is a successful pick whose file does not
    /// exist, so it fails only when the picture is loaded.
    /// </summary>
    public static TheoryData<string, ChooserOutcome> NoChange => new()
    {
        { "cancel", ChooserOutcome.Cancelled },
        { "refusal", new ChooserOutcome(ChooserResult.Refused, Detail: "not allowed") },
        { "a picture that does not load", ChooserOutcome.Picked("/nowhere/gone.png") },
    };

    [Theory]
    [MemberData(nameof(NoChange))]
    public async Task A_pick_that_brings_no_picture_changes_nothing(string @case, ChooserOutcome outcome)
    {
        var (app, a, b, _, _) = await Open("ab");
        await using var _app = app;
        // The outcome is staged twice because each pick uses up one answer, and both the avatar
        // button and the add button are tried.
        app.Chooser!.Stage(outcome, outcome);

        app.Click("ChangeAvatarButton");
        app.UntilPicked();
        app.Click("AddPhoto");
        app.UntilPicked();

        // SequenceEqual yields only a bool, so the case name is passed as the message to tell
        // which row failed.
        Assert.True(app.Profile.PhotoPaths.SequenceEqual([a, b]), @case);
        Assert.Equal([40, 50], TileWidths(app));
        Assert.Equal(4, app.ShownSlots);
        app.Click("CloseSettingsButton");
        Assert.Equal(new[] { a, b, null }, app.StoredPhotos(3));
        // Only the unloadable file must leave a log line and a note for the user; nothing is
        // checked about notes for a cancel or a refusal.
        if (outcome.Result == ChooserResult.Picked)
        {
            Assert.Contains("Couldn't load texture from /nowhere/gone.png", app.LogTexts);
            Assert.Equal("gone.png cannot be read as a picture.", app.Ui.myPhotoProblem!.Content);
        }
    }

    [Fact]
    public async Task The_note_about_an_unreadable_pick_goes_with_the_next_good_pick()
    {
        var (app, _, _, _, _) = await Open("ab");
        await using var _app = app;
        var n = app.Photo("new.png", 70, 30);
        app.Chooser!.Stage(ChooserOutcome.Picked("/nowhere/gone.png"), ChooserOutcome.Picked(n));

        app.Click("AddPhoto");
        app.UntilPicked();
        // Without this check the last assertion would also pass if the note had never been shown.
        Assert.NotEqual("", app.Ui.myPhotoProblem!.Content);
        app.Click("AddPhoto");
        app.UntilPicked();

        Assert.Equal("", app.Ui.myPhotoProblem.Content);
    }

    /// <summary>
    /// The rows delete a middle, last, first and only tile. Keys are closed up after a deletion:
    /// taking b from "abc" leaves a, c, null and not a, null, c.
    /// </summary>
    public static TheoryData<string, int, string[], int[], string?[]> Deletions => new()
    {
        // stored, tile deleted, paths after (by letter), tile widths after, keys after (by letter)
        { "abc", 1, ["a", "c"], [40, 60], ["a", "c", null] },
        { "abc", 2, ["a", "b"], [40, 50], ["a", "b", null] },
        { "abc", 0, ["b", "c"], [50, 60], ["b", "c", null] },
        { "a", 0, [], [], [null, null, null] },
    };

    [Theory]
    [MemberData(nameof(Deletions))]
    public async Task Deleting_a_tile_removes_its_own_path_and_key_at_once(string stored, int deleted, string[] paths, int[] widths, string?[] keys)
    {
        var album = await Open(stored);
        var app = album.App;
        await using var _app = app;
        // The rows hold letters because the real paths exist only once the app's data folder does.
        // A null letter stays null and stands for a missing key.
        string? Path(string? letter) => letter switch { "a" => album.A, "b" => album.B, "c" => album.C, _ => null };
        var slots = app.ShownSlots;
        // Taken before the click, because afterwards the tile has left the list and the release of
        // its picture could not be checked.
        var picture = app.TilePictures[deleted];

        app.Click(app.Profile.userProfileItems[deleted].deleteBtn!);
        app.Host.Step();

        Assert.True(picture.IsReleased);

        Assert.Equal(paths.Select(Path), app.Profile.PhotoPaths);
        Assert.Equal(widths, TileWidths(app));
        Assert.Equal(keys.Select(Path), app.StoredPhotos(3));
        Assert.Equal(slots + 1, app.ShownSlots);
        // The add-photo slots are children of the same container, so only children with a
        // UserProfileItem count as tiles.
        Assert.Equal(widths.Length, app.Ui.myContentViewInfo.Children.Count(c => c.GetComponent<UserProfileItem>() != null));
        // With no tile left the avatar falls back to the standard female picture, since Open
        // registers a female user.
        Assert.Same(widths.Length == 0 ? app.Ui.standardAvatarFemale : app.Profile.userProfileItems[0].image.Sprite, app.Ui.myAvatar.Sprite);

        // Undo puts the photo back in its place, in the store at once, and its tile with it.
        var notice = NoticeBar.Instance!;
        Assert.Equal(("Photo deleted.", "Undo"), (notice.Shown, notice.actionLabel.Content));
        app.Click(notice.action);
        var letters = stored.Select(ch => ch.ToString()).ToArray();
        Assert.Equal(letters.Select(Path), app.Profile.PhotoPaths);
        // Works out each width from its letter: a gives 40 + 10 * 0 = 40 and c gives 40 + 10 * 2 =
        // 60.
        Assert.Equal(stored.Select(ch => 40 + (10 * (ch - 'a'))), TileWidths(app));
        // Pads the expected keys to three, so "a" becomes a, null, null.
        Assert.Equal(letters.Concat(Enumerable.Repeat<string?>(null, 3 - letters.Length)).Select(Path), app.StoredPhotos(3));
        Assert.Equal(slots, app.ShownSlots);
        Assert.Same(app.Profile.userProfileItems[0].image.Sprite, app.Ui.myAvatar.Sprite);
        Assert.Null(notice.Shown);
    }

    [Fact]
    public async Task Escape_drops_the_photos_added_since_the_last_save_and_keeps_the_stored_ones()
    {
        var (app, a, b, _, n) = await Open("ab");
        await using var _app = app;
        // The second pick is a photo that is already stored. The strip takes the duplicate, and
        // dropping it later must not take the stored a with it.
        app.Chooser!.Stage(ChooserOutcome.Picked(n), ChooserOutcome.Picked(a));
        app.Click("ChangeAvatarButton");
        app.UntilPicked();
        app.Click("AddPhoto");
        app.UntilPicked();
        Assert.Equal([n, a, b, a], app.Profile.PhotoPaths);

        // A click beside the inputs takes the focus from them, so Escape reaches the window.
        app.Click(app.Ui.myIdText);
        Dating.Platform.Testing.TestHostInput.Press(app.Host, Dating.Platform.Key.Escape);

        Assert.Equal([a, b], app.Profile.PhotoPaths);
        Assert.Equal([40, 50], TileWidths(app));
        Assert.Equal(4, app.ShownSlots);
        Assert.Same(app.Profile.userProfileItems[0].image.Sprite, app.Ui.myAvatar.Sprite);
        // Opening and saving once more shows that the dropped picks do not return with the next
        // save.
        app.OpenSettings();
        app.Click("CloseSettingsButton");
        Assert.Equal(new[] { a, b, null }, app.StoredPhotos(3));
    }

    /// <summary>
    /// The first deletion is undone while its notice is up. The second is left until the notice has
    /// run out, and then the same keys must do nothing.
    /// </summary>
    [Fact]
    public async Task Ctrl_Z_in_settings_undoes_a_deletion_for_a_few_seconds_only()
    {
        var (app, a, b, c, _) = await Open("abc");
        await using var _app = app;
        void CtrlZ() => Dating.Platform.Testing.TestHostInput.Press(app.Host, Dating.Platform.Key.Z, Dating.Platform.KeyModifiers.Control);

        app.Click(app.Profile.userProfileItems[1].deleteBtn!);
        CtrlZ();
        Assert.Equal([a, b, c], app.Profile.PhotoPaths);
        Assert.Null(NoticeBar.Instance!.Shown);

        app.Click(app.Profile.userProfileItems[2].deleteBtn!);
        // One second beyond UndoSeconds puts the clock past the limit rather than on it.
        app.Host.Advance(UI_Manager.UndoSeconds + 1);
        app.Host.Step();
        Assert.Null(NoticeBar.Instance!.Shown);
        CtrlZ();
        Assert.Equal([a, b], app.Profile.PhotoPaths);
        Assert.Equal(new[] { a, b, null }, app.StoredPhotos(3));
    }

    [Fact]
    public async Task A_deletion_after_a_pick_leaves_the_store_as_the_strip_shows_it()
    {
        var (app, a, b, _, n) = await Open("ab");
        await using var _app = app;
        app.Chooser!.Stage(ChooserOutcome.Picked(n));
        app.Click("ChangeAvatarButton");
        app.UntilPicked();
        Assert.Equal([n, a, b], app.Profile.PhotoPaths);

        // The middle tile (a) goes; a kill now must not bring a back, nor lose the new avatar.
        app.Click(app.Profile.userProfileItems[1].deleteBtn!);
        app.Host.Step();

        Assert.Equal([n, b], app.Profile.PhotoPaths);
        // The settings window has not been closed, yet n is stored: the deletion writes the strip
        // as a whole, so the waiting pick goes to UserImage0 and b stays in UserImage1.
        Assert.Equal(new[] { n, b, null }, app.StoredPhotos(3));
    }

    /// <summary>
    /// One flag for each tile, in strip order. A tile without a MissingPhotoMark would make this
    /// throw.
    /// </summary>
    private static bool[] Missing(ProfileApp app) =>
        [.. app.Profile.userProfileItems.Select(t => t.GetComponent<MissingPhotoMark>()!.IsMissing)];

    /// <summary>
    /// Builds the app by hand instead of through Open, because the file has to disappear after its
    /// path is stored and before Launch reads it.
    /// </summary>
    [Fact]
    public async Task A_stored_photo_that_cannot_be_read_keeps_its_path_shows_as_missing_and_comes_back_with_its_file()
    {
        var app = await ProfileApp.StartAsync();
        await using var _app = app;
        var a = app.Photo("a.png", 40, 30);
        var b = app.Photo("b.png", 50, 30);
        app.Registered(Sex.Female, a, b);
        // The file is away (a drive not mounted) at the start.
        var away = a + ".away";
        File.Move(a, away);
        app.WithChooser().Launch();

        Assert.Equal([a, b], app.Profile.PhotoPaths);
        // A failed load at launch must not clean the path out of the store, or the photo could not
        // come back with its file.
        Assert.Equal(new[] { a, b, null }, app.StoredPhotos(3));
        Assert.Equal([true, false], Missing(app));
        Assert.Same(BrokenPicture.Mark.Texture, app.TilePictures[0]);
        Assert.Same(app.Profile.userProfileItems[0].image.Sprite, app.Ui.myAvatar.Sprite);
        Assert.Contains("The photo a.png cannot be read now; its tile shows it as missing.", app.LogTexts);

        // A save while it is away keeps its path too.
        app.OpenSettings();
        app.Click("CloseSettingsButton");
        Assert.Equal(new[] { a, b, null }, app.StoredPhotos(3));

        // Back: the open settings window shows the photo again within a few seconds, and the avatar with it.
        File.Move(away, a);
        app.OpenSettings();
        // Half a second more than the watch's period, so that a check falls due before the tile is
        // looked at.
        app.Host.Advance(MissingPhotoWatch.Period + 0.5);
        app.Host.Step();
        Assert.Equal([false, false], Missing(app));
        Assert.Equal([40, 50], TileWidths(app));
        Assert.Same(app.Profile.userProfileItems[0].image.Sprite, app.Ui.myAvatar.Sprite);
    }

    [Fact]
    public async Task Deleting_a_missing_tile_removes_its_own_path_and_keeps_the_shared_mark()
    {
        var app = await ProfileApp.StartAsync();
        await using var _app = app;
        var a = app.Photo("a.png", 40, 30);
        var b = app.Photo("b.png", 50, 30);
        var c = app.Photo("c.png", 60, 30);
        app.Registered(Sex.Female, a, b, c);
        File.Delete(b);
        app.WithChooser().Launch();
        app.OpenSettings();

        app.Click(app.Profile.userProfileItems[1].deleteBtn!);

        Assert.Equal([a, c], app.Profile.PhotoPaths);
        Assert.Equal(new[] { a, c, null }, app.StoredPhotos(3));
        Assert.Equal([40, 60], TileWidths(app));
        // Deleting an ordinary tile releases its picture. The mark is one texture shared by
        // missing tiles, so releasing it here would spoil the others.
        Assert.False(BrokenPicture.Mark.Texture.IsReleased);
    }

    [Fact]
    public async Task With_every_slot_taken_a_pick_still_adds_its_tile_and_a_deletion_frees_one()
    {
        var app = await ProfileApp.StartAsync();
        await using var _app = app;
        // Fills the strip exactly, with a different width for each photo: 20, 21, 22 and so on.
        var stored = Enumerable.Range(0, MainSceneBuilder.PhotoSlots).Select(i => app.Photo($"p{i}.png", 20 + i, 20)).ToArray();
        var n = app.Photo("new.png", 70, 30);
        app.Registered(Sex.Male, stored).WithChooser(ChooserOutcome.Picked(n)).Launch();
        app.OpenSettings();
        Assert.Equal(0, app.ShownSlots);

        app.Click("ChangeAvatarButton");
        app.UntilPicked();
        // The slots do not limit the number of tiles: the pick makes one tile more than
        // PhotoSlots, and the count of shown slots stays at zero.
        Assert.Equal(MainSceneBuilder.PhotoSlots + 1, app.Profile.userProfileItems.Count);
        Assert.Equal(0, app.ShownSlots);

        app.Click(app.Profile.userProfileItems[0].deleteBtn!);
        // The deletion shows a slot again even though PhotoSlots tiles remain, the number that
        // left none at launch.
        Assert.Equal(1, app.ShownSlots);
        Assert.Equal(stored, app.Profile.PhotoPaths);
    }

    [Fact]
    public async Task Tapping_a_tile_previews_its_picture()
    {
        var (app, _, _, _, _) = await Open("ab");
        await using var _app = app;

        app.Click(app.Profile.userProfileItems[1].image);

        Assert.True(app.Ui.previewWindow.ActiveSelf);
        // The preview must show the very sprite of the tapped tile, not another copy of the
        // picture.
        Assert.Same(app.Profile.userProfileItems[1].image.Sprite, app.Ui.previewImage.Sprite);
    }

    [Fact]
    public async Task Escape_in_the_in_app_gallery_closes_the_gallery_only()
    {
        var app = await ProfileApp.StartAsync();
        await using var _app = app;
        app.Registered(Sex.Male).WithInAppGallery().Launch();
        app.OpenSettings();

        app.Click("AddPhoto");
        Assert.NotNull(GalleryWindow.Find(app.Host.Runtime));
        Dating.Platform.Testing.TestHostInput.Press(app.Host, Dating.Platform.Key.Escape);
        app.Host.Step();

        Assert.Null(GalleryWindow.Find(app.Host.Runtime));
        Assert.True(app.Ui.settingsWindow.ActiveSelf);
        Assert.Empty(app.Profile.PhotoPaths);
        // Contains compares whole log lines here, so this wants the line with no path after it,
        // which is how a closed gallery reports its pick.
        Assert.Contains("Image path: ", app.LogTexts);
    }
}
