/*
 * Takes a new user through the registration form on a test host and checks the button state, the
 * stored keys and the first photo. NewUser launches without a stored profile and leaves the
 * welcome panel, and the tests then type, toggle and click Next. A photo picked before Next is
 * held in the static RegistrationForm.myFirstAvatarPath and reaches the store only with the
 * registration. That field outlives a test, so these tests rely on ProfileApp clearing it whenever
 * it is built.
 */
using System.Globalization;
using Dating.App;
using Dating.Platform.Devices.Gallery;
using Dating.Platform.Ui;
using Xunit;

namespace Dating.App.Tests.Profile;

public sealed class RegistrationTests
{
    /// <summary>
    /// Nothing is registered before Launch, so the app opens on its welcome panel, and OkButton
    /// leads on to the form.
    /// </summary>
    private static async Task<ProfileApp> NewUser()
    {
        var app = (await ProfileApp.StartAsync()).WithInAppGallery().Launch();
        app.Click("OkButton");
        return app;
    }

    private static RegistrationForm Form(ProfileApp app) => app.Ui.registrationWindow.GetComponent<RegistrationForm>()!;

    /// <summary>
    /// The reasons are joined with "|" in the order name, age, gender. An enabled button goes with
    /// no reasons, but no reasons do not mean an enabled button: an untouched field blocks
    /// silently.
    /// </summary>
    [Theory]
    [InlineData("Al", "25", "ToggleMale", true, "")]
    [InlineData("A", "25", "ToggleMale", false, "Your name needs at least 2 letters")]
    [InlineData("  ", "25", "ToggleMale", false, "Please enter your name")]
    [InlineData(" A ", "25", "ToggleMale", false, "Your name needs at least 2 letters")]
    [InlineData("Al", "17", "ToggleFemale", false, "Your age must be 18 or more")]
    [InlineData("Al", "18", "ToggleFemale", true, "")]
    [InlineData("Al", "120", "TogglePangender", true, "")]
    [InlineData("Al", "121", "TogglePangender", false, "Your age must be 120 or less")]
    [InlineData("Al", "-", "TogglePangender", false, "Your age must be a whole number")]
    [InlineData("Al", "25", null, false, "Please choose your gender")]
    [InlineData("A", "17", null, false, "Your name needs at least 2 letters|Your age must be 18 or more|Please choose your gender")]
    // A field the user has not touched yet says nothing, nor does the gender before both inputs were touched.
    [InlineData("", "25", null, false, "")]
    [InlineData("Al", "", null, false, "")]
    public async Task Next_is_enabled_exactly_when_the_form_passes_and_each_blocking_field_says_why(string name, string age, string? toggle, bool enabled, string reasons)
    {
        await using var app = await NewUser();
        var form = Form(app);
        Assert.False(form.nextButton.Interactable);

        app.Type(form.NameField, name);
        app.Type(form.AgeField, age);
        if (toggle != null)
        {
            app.Click(toggle);
        }
        app.Host.Step();

        Assert.Equal(enabled, form.nextButton.Interactable);
        // Labels with nothing to say are empty and are filtered out, so "A" with "17" and no
        // gender gives three parts and a passing form gives an empty string.
        var shown = new[] { "NameFieldProblem", "AgeFieldProblem", "GenderTogglesProblem" }
            .Select(n => app.Find<Text>(n).Content).Where(t => t.Length > 0);
        Assert.Equal(reasons, string.Join('|', shown));
    }

    [Theory]
    [InlineData("ToggleBigender", null, 2)]
    [InlineData("ToggleFemale", null, 1)]
    [InlineData("ToggleAsexual", "ToggleSomethingElse", 8)]
    public async Task Registering_stores_every_key_and_opens_the_viewer(string toggle, string? renamedTo, int storedGender)
    {
        await using var app = await NewUser();
        var form = Form(app);
        if (renamedTo != null)
        {
            // Renamed before the click, and toggle follows along, because Click finds the object
            // by its name.
            app.Find(toggle).Name = renamedTo;
            toggle = renamedTo;
        }

        app.Type(form.NameField, "Robin Hood");
        app.Type(form.AgeField, "30");
        app.Click(toggle);
        app.Type(app.Find<InputField>("AboutField"), "I like long walks");
        app.Host.Step();
        app.Click(form.nextButton);

        var prefs = app.Prefs;
        // NumberStyles.None takes digits only, so a sign or a blank in the stored ID would throw
        // here.
        var id = int.Parse(prefs.GetString("MyID"), NumberStyles.None, CultureInfo.InvariantCulture);
        Assert.InRange(id, RegistrationForm.FirstId, RegistrationForm.IdLimit - 1);
        // The round trip also rules out leading zeros: "007" would parse to 7 and come back as
        // "7".
        Assert.Equal(id.ToString(CultureInfo.InvariantCulture), prefs.GetString("MyID"));
        Assert.Equal(("Robin Hood", 30, storedGender, "I like long walks"), (prefs.GetString("MyName"), prefs.GetInt("MyAge"), prefs.GetInt("MyGender"), prefs.GetString("AboutMe")));
        Assert.False(prefs.HasKey("UserImage0"));
        Assert.False(app.Ui.registrationWindow.ActiveSelf);
        Assert.True(app.Ui.girlsViewerWindow.ActiveSelf);
        // The settings window is filled from the new profile, with the default avatar for the gender.
        Assert.Equal("ID: " + prefs.GetString("MyID"), app.Ui.myIdText.Content);
        Assert.Same(storedGender == 1 ? app.Ui.standardAvatarFemale : app.Ui.standardAvatarMale, app.Ui.myAvatar.Sprite);
        Assert.Empty(app.Profile.userProfileItems);
        // The person on show is of the opposite gender (either list for a gender with no opposite).
        Assert.StartsWith(storedGender == 1 ? "m" : storedGender == 0 ? "w" : "", app.App.OnShow);
    }

    [Fact]
    public async Task A_first_photo_picked_in_the_in_app_gallery_becomes_the_avatar()
    {
        await using var app = await NewUser();
        app.Photo("a.png");
        var me = app.Photo("me.png", 300, 400);
        var form = Form(app);

        app.Click("AddPhotoButton");
        var gallery = GalleryWindow.Find(app.Host.Runtime)!;
        // Thumbnails and Paths run in the same order, so the index of the path finds the
        // thumbnail. The second file, a.png, makes a wrong choice possible.
        app.Click(gallery.Thumbnails[gallery.Paths.ToList().IndexOf(me)]);

        Assert.Equal(me, RegistrationForm.myFirstAvatarPath);
        Assert.Equal((300, 400), (app.Ui.myAvatarRegistrationField.Sprite!.Texture.Width, app.Ui.myAvatarRegistrationField.Sprite.Texture.Height));
        // The avatar is already on the form, but nothing is stored until Next.
        Assert.False(app.Prefs.HasKey("UserImage0"));
        Assert.Equal("Change photo", form.photoButtonCaption!.Content);

        app.Type(form.NameField, "Kim");
        app.Type(form.AgeField, "41");
        app.Click("ToggleMale");
        app.Host.Step();
        app.Click(form.nextButton);

        Assert.Equal(new[] { me, null }, app.StoredPhotos(2));
        var tile = Assert.Single(app.Profile.userProfileItems);
        Assert.Same(tile.image.Sprite, app.Ui.myAvatar.Sprite);
        Assert.Equal(300, tile.image.Sprite!.Texture.Width);
    }

    [Fact]
    public async Task Before_registration_the_settings_picks_choose_the_registration_avatar()
    {
        await using var app = await NewUser();
        var me = app.Photo("me.png");

        // Called directly, as the settings window is not open before registration. The folder
        // holds one file, so the first thumbnail is me.png.
        app.Ui.EditAvatar(MainSceneBuilder.AvatarMaxSize);
        var gallery = GalleryWindow.Find(app.Host.Runtime)!;
        app.Click(gallery.Thumbnails[0]);

        Assert.Equal(me, RegistrationForm.myFirstAvatarPath);
        // The pick must not create a profile; it only sets the path that the registration will
        // use.
        Assert.Null(MySettings.Instance!.myProfile);
        Assert.Contains("Permission result: Granted", app.LogTexts);
    }

    [Fact]
    public async Task A_first_photo_that_cannot_be_read_says_so_under_the_photo_button()
    {
        await using var app = (await ProfileApp.StartAsync()).WithChooser(ChooserOutcome.Picked("/nowhere/gone.png")).Launch();
        app.Click("OkButton");

        app.Click("AddPhotoButton");
        app.UntilPicked();

        Assert.Equal("gone.png cannot be read as a picture.", app.Ui.registrationPhotoProblem!.Content);
        // A failed load must leave the path empty, or Next would store a photo that cannot be
        // shown.
        Assert.Equal("", RegistrationForm.myFirstAvatarPath);
        Assert.Equal("Add a photo", Form(app).photoButtonCaption!.Content);
    }

    [Fact]
    public async Task A_cancelled_first_photo_pick_keeps_the_previous_one()
    {
        await using var app = await NewUser();
        var first = app.Photo("first.png");

        app.Click("AddPhotoButton");
        app.Click(GalleryWindow.Find(app.Host.Runtime)!.Thumbnails[0]);
        app.Click("AddPhotoButton");
        // The second pick ends without a path, and that must not overwrite the path kept from the
        // first.
        app.Click(GalleryWindow.Find(app.Host.Runtime)!.CancelButton);

        Assert.Equal(first, RegistrationForm.myFirstAvatarPath);
    }

    [Fact]
    public async Task A_first_photo_that_arrives_after_Next_becomes_the_stored_avatar()
    {
        await using var app = (await ProfileApp.StartAsync()).WithChooser().Launch();
        app.Click("OkButton");
        var me = app.Photo("me.png", 300, 400);
        var form = Form(app);
        // Must be set before the click: the chooser then waits on this task, which keeps the pick
        // open while the form is filled in and sent.
        app.Chooser!.Held = new TaskCompletionSource<ChooserOutcome>();

        app.Click("AddPhotoButton");
        app.Type(form.NameField, "Kim");
        app.Type(form.AgeField, "41");
        app.Click("ToggleMale");
        app.Host.Step();
        app.Click(form.nextButton);
        // The registration is finished without a photo, so the key can only come from the late
        // answer.
        Assert.False(app.Prefs.HasKey("UserImage0"));
        app.Chooser.Held.SetResult(ChooserOutcome.Picked(me));
        app.UntilPicked();

        Assert.Equal([me], app.Profile.PhotoPaths);
        // Stored at once, without closing the settings, unlike a pick made in the settings window.
        Assert.Equal(new[] { me, null }, app.StoredPhotos(2));
        var tile = Assert.Single(app.Profile.userProfileItems);
        Assert.Same(tile.image.Sprite, app.Ui.myAvatar.Sprite);
        // The late photo must leave the values saved by Next as they were.
        Assert.Equal(("Kim", 41), (app.Prefs.GetString("MyName"), app.Prefs.GetInt("MyAge")));
    }
}
